/*
 * Checks that NativeProxyUtility keeps one receiver object per class and name, so that native code
 * can reach it by object name. Each test runs on a headless engine with a desktop device on top,
 * and the framework finds that engine through HostEnvironment.Current. Frames are stepped by hand
 * before the effects of messages and destruction are checked.
 */
using System.Numerics;
using Driftwell.Device;
using Driftwell.Engine;
using Velmora.Tests.Threading;
using Velmora.Host;
using Velmora.Native;

namespace Velmora.Tests.Utility;

public sealed class MessageReceiver : Behaviour
{
    public List<string> Received { get; } = new();

    /// <summary>
    /// The engine finds this method by its name in SendMessageToObject, and the list keeps the
    /// arguments in order of arrival.
    /// </summary>
    public void OnNativeMessage(string argument) => Received.Add(argument);
}

/// <summary>
/// An empty component that serves as the extra type, and as a class for which no receiver was ever
/// made.
/// </summary>
public sealed class HelperComponent : Behaviour
{
}

[Collection(FrameworkStatics.Name)]
public sealed class NativeProxyUtilityTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is already in place when
    /// the constructor sets its own host.
    /// </summary>
    private readonly HostScope _scope = new();
    private readonly HeadlessEngine _engine = new();
    private readonly DesktopDevice _device;
    private readonly IDisposable _entered;

    public NativeProxyUtilityTests()
    {
        _device = new DesktopDevice(_engine.Engine);
        _entered = DesktopDevice.Enter(_device);
        // The framework finds its engine through its host only, as on the app's start-up.
        HostEnvironment.Current = new EngineHost(_engine.Engine, developmentBuild: false);
    }

    /// <summary>
    /// Teardown runs opposite to setup: the device is left before it is disposed, the engine it was
    /// built on goes after it, and the scope goes last.
    /// </summary>
    public void Dispose()
    {
        _entered.Dispose();
        _device.Dispose();
        _engine.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void GetOrAddNativeProxy_SameClassAndName_GivesTheSameReceiver_UnderTheParent()
    {
        // The two names share a prefix, so the lookup has to use the full name to keep them apart.
        var first = NativeProxyUtility.GetOrAddNativeProxy<MessageReceiver>("core_CrossPromo_banners");
        var again = NativeProxyUtility.GetOrAddNativeProxy<MessageReceiver>("core_CrossPromo_banners");
        var other = NativeProxyUtility.GetOrAddNativeProxy<MessageReceiver>("core_CrossPromo_Interstitials");

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Equal("core_CrossPromo_banners", first.GameObject.Name);
        var parent = NativeProxyUtility.NativeProxyParent;
        Assert.Equal(NativeProxyUtility.NativeProxyParentName, parent.Name);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.Same(parent.Transform, other.Transform.Parent);
        // The parent stays at the origin without rotation, so it does not shift the receivers
        // placed under it.
        Assert.Equal(Vector3.Zero, parent.Transform.Position);
        Assert.Equal(Quaternion.Identity, parent.Transform.Rotation);
    }

    [Fact]
    public void Receivers_SurviveSceneLoads_AndGetMessagesByObjectName()
    {
        var receiver = NativeProxyUtility.GetOrAddNativeProxy<MessageReceiver>("core_default_pp_tos_view");
        // The receiver must outlive this load, although nothing in the test marks it as
        // persistent.
        _engine.Engine.LoadScene("next", _ => { });

        _engine.Engine.SendMessageToObject("core_default_pp_tos_view", nameof(MessageReceiver.OnNativeMessage), "shown");
        _engine.Frames(1);

        // Asking again must return the same object, which shows that the scene load did not
        // quietly replace it.
        Assert.Same(receiver, NativeProxyUtility.GetOrAddNativeProxy<MessageReceiver>("core_default_pp_tos_view"));
        Assert.Equal(["shown"], receiver.Received);
    }

    [Fact]
    public void GetOrAddNativeProxy_RunsTheInitializerWithTheReceiverAndTheExtraComponents()
    {
        MessageReceiver? seen = null;
        Component[]? extras = null;

        var receiver = NativeProxyUtility.GetOrAddNativeProxy<MessageReceiver>("with-extras",
            (r, more) => (seen, extras) = (r, more), typeof(HelperComponent));

        Assert.Same(receiver, seen);
        // The initializer gets just the extra components: the receiver is its first argument and
        // must not appear in the array as well.
        var helper = Assert.IsType<HelperComponent>(Assert.Single(extras!));
        Assert.Same(receiver.GameObject, helper.GameObject);
    }

    [Fact]
    public void RemoveNativeProxy_DestroysTheReceiver_AndTellsWhetherThereWasOne()
    {
        var receiver = NativeProxyUtility.GetOrAddNativeProxy<MessageReceiver>("removed");

        Assert.True(NativeProxyUtility.RemoveNativeProxy<MessageReceiver>("removed"));
        // No frame has run since the first removal, so the entry must be forgotten at once and not
        // when the object is finally destroyed.
        Assert.False(NativeProxyUtility.RemoveNativeProxy<MessageReceiver>("removed"));
        Assert.False(NativeProxyUtility.RemoveNativeProxy<HelperComponent>("never"));
        _engine.Frames(1);

        Assert.True(receiver.IsDestroyed);
        Assert.NotSame(receiver, NativeProxyUtility.GetOrAddNativeProxy<MessageReceiver>("removed"));
    }

    [Fact]
    public void GetOrAddNativeProxy_AfterTheReceiverWasDestroyedElsewhere_MakesANewOne()
    {
        var receiver = NativeProxyUtility.GetOrAddNativeProxy<MessageReceiver>("fragile");
        // This goes past RemoveNativeProxy, so the utility is not told and must notice by itself
        // that its stored receiver is dead.
        _engine.Engine.Destroy(receiver.GameObject);
        _engine.Frames(1);

        var replacement = NativeProxyUtility.GetOrAddNativeProxy<MessageReceiver>("fragile");

        Assert.NotSame(receiver, replacement);
        Assert.False(replacement.IsDestroyed);
    }

    /// <summary>
    /// The extra types are passed as plain Type values, so the language cannot reject string and
    /// the check has to happen at run time.
    /// </summary>
    [Fact]
    public void GetOrAddNativeProxy_ExtraTypeThatIsNoComponent_IsRefused() =>
        Assert.Throws<ArgumentException>(() => NativeProxyUtility.GetOrAddNativeProxy<MessageReceiver>("bad", null, typeof(string)));
}
