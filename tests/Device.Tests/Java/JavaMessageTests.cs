/*
 * Follows a text message from the Java side to a named engine object, and the record it leaves in
 * the call log. The first test runs a real headless engine, where delivery waits for the next
 * frame. The others hand DeviceFixture a delegate in place of the engine, so they can watch
 * delivery, make it fail or leave it out.
 */
using System.Collections.Concurrent;
using Driftwell.Device.Java;
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Device.Tests.Java;

public sealed class JavaMessageTests
{
    /// <summary>A receiver as the framework registers them: one method taking one text.</summary>
    private sealed class PopupReceiver : Behaviour
    {
        public List<(string Argument, int Thread)> Closed { get; } = new();

        /// <summary>
        /// Reached only by its name in the message. It keeps the thread id so the test can tell
        /// where delivery ran.
        /// </summary>
        private void NativePopupClosed(string argument) => Closed.Add((argument, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void MessageFromTheJavaThread_ReachesTheNamedObjectOnTheMainThread_InTheNextFrame()
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-device-tests", Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root), Seed = 1, HeadlessFrameDuration = 1f / 60f };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        using var device = new DesktopDevice(engine);
        var receiver = engine.CreateObject("core_default_pp_tos_view").AddComponent<PopupReceiver>();
        try
        {
            device.JavaThread.Post(() => device.Messages.SendMessage("core_default_pp_tos_view", "NativePopupClosed", "ok"));
            // Without this wait, the empty list below could just mean that the Java thread had not
            // sent the message yet.
            Assert.True(device.JavaThread.WaitIdle(TimeSpan.FromSeconds(10)));
            Assert.Empty(receiver.Closed);

            engine.RunFrame();

            var closed = Assert.Single(receiver.Closed);
            // The test thread called RunFrame, so it is the main thread here.
            Assert.Equal(("ok", Environment.CurrentManagedThreadId), closed);
            var call = Assert.Single(device.CallLog.Snapshot());
            Assert.Equal((JavaCallKind.Message, "core_default_pp_tos_view", "NativePopupClosed"), (call.Kind, call.ClassName, call.Member));
            // The log keeps the sending thread, not the one that delivered the message.
            Assert.Equal(device.JavaThread.ManagedThreadId, call.ThreadId);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    [Fact]
    public void NullArgument_ArrivesAsEmptyText()
    {
        var delivered = new ConcurrentQueue<(string, string, string)>();
        using var fixture = new DeviceFixture((o, m, a) => delivered.Enqueue((o, m, a)));

        fixture.Device.Messages.SendMessage("core_CrossPromo_banners", "OnBannerShown", null);

        // No wait is needed, as the delegate has run by the time SendMessage returns.
        Assert.Equal(("core_CrossPromo_banners", "OnBannerShown", ""), Assert.Single(delivered));
        Assert.True(Assert.Single(fixture.Calls.Snapshot()).Succeeded);
    }

    /// <summary>
    /// A message with nowhere to go is a warning; a delivery that throws is an error.
    /// </summary>
    public static TheoryData<string, Action<string, string, string>?, string, string, LogLevel> Undeliverable => new()
    {
        { "no engine", null, "core_CrossPromo_Interstitials", "OnAdShown", LogLevel.Warning },
        { "empty object name", (_, _, _) => { }, "", "OnAdShown", LogLevel.Warning },
        { "delivery fails", (_, _, _) => throw new InvalidOperationException("queue closed"), "core_CrossPromo_Interstitials", "OnAdShown", LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Undeliverable))]
    public void UndeliverableMessage_IsLoggedRecordedAndDropped_WithoutThrowingAtTheJavaSide(string because,
        Action<string, string, string>? deliver, string objectName, string method, LogLevel level)
    {
        using var fixture = new DeviceFixture(deliver);

        // This call is a check in itself: the exception thrown by the "delivery fails" row must
        // not come out of it.
        fixture.Device.Messages.SendMessage(objectName, method, "id-1");

        Assert.Contains(fixture.Lines, l => l.Level == level && l.Message.Contains(method));
        var call = Assert.Single(fixture.Calls.Snapshot());
        Assert.False(call.Succeeded, because);
        Assert.Equal(new object?[] { "id-1" }, call.Arguments);
    }
}
