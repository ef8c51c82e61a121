/*
 * Tests the mode in which callbacks posted to the Java thread are run by the engine's frames
 * instead. After HoldForFrames, a post waits the given number of frames and then runs inside
 * RunFrame on the calling thread, which makes its timing repeatable. PopupDevice supplies the
 * engine and the device.
 */
using Driftwell.Device.Tests.PrivacyPopup;

namespace Driftwell.Device.Tests.Java;

/// <summary>The Java thread's work held for the main thread, as a replay runs the device.</summary>
public sealed class HeldCallbacksTests : IDisposable
{
    private readonly PopupDevice _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void HeldWork_RunsOnTheMainThread_AFixedNumberOfFramesAfterItsPost_InPostOrder()
    {
        var engine = _test.Engine;
        var thread = _test.Device.JavaThread;
        thread.HoldForFrames(engine, 2);
        var ran = new List<(string Work, int Frame, int Thread, bool OnDevice)>();
        // Also notes whether the device is the current one, since held work must find it just as
        // work on the Java thread would.
        void Record(string name) => ran.Add((name, engine.FrameCount, Environment.CurrentManagedThreadId, DesktopDevice.Current == _test.Device));

        // Posted at frame 10 with a hold of 2, nothing runs in frame 11, the first two run in
        // frame 12, and the one posted from there runs in frame 14. The five frames run below
        // cover that.
        var posted = engine.FrameCount;
        thread.Post(() => Record("first"));
        thread.Post(() =>
        {
            Record("second");
            // Posted while held work runs: two frames after this one, not in the same pass.
            thread.Post(() => Record("posted by the second"));
        });
        engine.RunFrame();
        Assert.Empty(ran);
        for (var i = 0; i < 4; i++) engine.RunFrame();

        var main = Environment.CurrentManagedThreadId;
        Assert.Equal(new[] { ("first", posted + 2, main, true), ("second", posted + 2, main, true), ("posted by the second", posted + 4, main, true) }, ran);
        Assert.True(thread.WaitIdle(TimeSpan.Zero));
        // No separate thread was started for the held work.
        Assert.Null(thread.ManagedThreadId);
    }

    [Fact]
    public void HeldWorkThatThrows_IsLogged_AndTheNextStillRuns()
    {
        var lines = new List<string>();
        // The failure is looked for in the engine's log.
        _test.Engine.Log.AddListener(e => lines.Add(e.Message));
        var thread = _test.Device.JavaThread;
        thread.HoldForFrames(_test.Engine, 1);
        var ran = false;

        thread.Post(() => throw new InvalidOperationException("broken callback"));
        thread.Post(() => ran = true);
        // Both pieces are due in the same frame, so the first one's exception must not end the
        // pass or escape from RunFrame.
        for (var i = 0; i < 3; i++) _test.Engine.RunFrame();

        Assert.True(ran);
        Assert.Contains(lines, l => l.Contains("uncaught exception in a callback", StringComparison.Ordinal) && l.Contains("broken callback", StringComparison.Ordinal));
    }
}
