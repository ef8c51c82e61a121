using Driftwell.Device;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Profile;
using Driftwell.Engine;
using Velmora;
using Velmora.Host;
using Velmora.Utility;

namespace Kestrova.HyperCasual.Tests;

/// <summary>Tests that change the SDK's and the framework's process-wide state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkCollection
{
    public const string Name = "SDK statics";
}

/// <summary>
/// One run of the SDK on a headless engine: the framework's host on that engine (development build,
/// every line logged), the real desktop device entered with <c>profile</c> and its folder, the local
/// configuration document <c>localDocument</c> packaged, and the analytics and remote configuration
/// recorders of this scope. A second scope over the same <c>root</c> is the next run of the same install.
/// </summary>
internal sealed class SdkScope : IDisposable
{
    private readonly IDisposable _entered;
    private readonly IHost _previousHost;

    public SdkScope(DeviceProfile? profile = null, string? localDocument = null, string? root = null, float frameDuration = 0.1f)
    {
        TestEngine = new TestEngine(seed: 42, frameDuration: frameDuration, root: root);
        Directory.CreateDirectory(Path.Combine(Engine.Resources.Root, "Android"));
        File.WriteAllText(Path.Combine(Engine.Resources.Root, "Android", "AndroidConfiguration.txt"), localDocument ?? ShippedDocument());

        Device = new DesktopDevice(Engine);
        _entered = DesktopDevice.Enter(Device);
        (profile ?? DeviceProfile.Default with { Locale = "en_US" })
            .ApplyTo(Device, Path.Combine(Engine.Paths.PersistentDataPath, AdvertisingSettings.DeviceFolderName), seed: 42);

        _previousHost = HostEnvironment.Current;
        HostEnvironment.Current = new EngineHost(Engine, developmentBuild: true);
        Application.CacheRuntimeValues();
        ThreadUtility.ResetForTests();
        ThreadUtility.SetMainThreadId();
        Log.Recreate();
        SdkServices.Analytics = () => Analytics;
        SdkServices.RemoteConfig = () => RemoteConfig;
    }

    public TestEngine TestEngine { get; }

    public GameEngine Engine => TestEngine.Engine;

    public DesktopDevice Device { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingRemoteConfig RemoteConfig { get; } = new();

    public string DeviceFolder => Path.Combine(Engine.Paths.PersistentDataPath, AdvertisingSettings.DeviceFolderName);

    /// <summary>The document the game ships (copied beside the tests with the packaged resources).</summary>
    public static string ShippedDocument() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Android", "AndroidConfiguration.txt"));

    /// <summary>Runs frames, pumping the main-thread queue as the frame host would.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.RunFrame();
            ThreadUtility.InvokeAwaitingCallbacks();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds)
    {
        var until = Engine.Time.RealtimeSinceStartup + seconds;
        while (Engine.Time.RealtimeSinceStartup < until) Frames(1);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Frames(1);
            // Work off the main thread (the journal's writer, an HTTP answer) gets its moment.
            if (!condition()) Thread.Sleep(1);
        }
        Assert.True(condition(), "the condition did not come true in time; the last lines:\n" + string.Join("\n", Messages.TakeLast(15)));
    }

    /// <summary>Waits until what <paramref name="journal"/> was given so far is written.</summary>
    public static void Written(Driftwell.Device.Journal.DeviceJournal journal) =>
        Assert.True(journal.Flush(TimeSpan.FromSeconds(10)), "the journal did not write in time");

    public int Count(string message) => TestEngine.Count(message);

    public List<string> Messages => TestEngine.Lines.Select(l => l.Message).ToList();

    /// <summary>The facade started as the game's scene starts it.</summary>
    public TAMSU StartFacade()
    {
        TAMSU.StartTAMSU();
        return Assert.IsType<TAMSU>(TAMSU.Instance);
    }

    /// <summary>The attribution provider on its object, started with the document's keys, as the facade starts it.</summary>
    public AppsFlyerProvider StartProvider()
    {
        var facade = StartFacade();
        var provider = Engine.CreateObject(AppsFlyerProvider.ObjectName, facade.Transform).AddComponent<AppsFlyerProvider>();
        provider.Initialize(TAMSU.GetLocalParameter("AppsFlyer_appId"), TAMSU.GetLocalParameter("AppsFlyer_devKey"));
        return provider;
    }

    public void Dispose()
    {
        SdkServices.UseRegistered();
        ThreadUtility.ResetForTests();
        _entered.Dispose();
        Device.Dispose();
        TestEngine.Dispose();
        HostEnvironment.Current = _previousHost;
        Application.CacheRuntimeValues();
        Log.Recreate();
    }
}
