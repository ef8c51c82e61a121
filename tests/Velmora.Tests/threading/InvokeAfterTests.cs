/*
 * Checks the delayed calls and routines of the frame host by counting the frames until a callback
 * runs. Each test schedules work, steps a headless engine whose frames last a quarter second, and
 * compares frame numbers or call counts. Cancelling goes by the callback delegate, so tests keep
 * the same delegate for scheduling and cancelling. The scope's messages show whether a cancel
 * found something, since one that finds nothing logs a warning.
 */
using Driftwell.Engine;
using Velmora.Host;

namespace Velmora.Tests.Threading;

[Collection(FrameworkStatics.Name)]
public sealed class InvokeAfterTests : IDisposable
{
    // Frames of a quarter second: sums of these are exact in binary, so the thresholds are sharp.
    private readonly HostScope _scope = new();
    private readonly HeadlessEngine _engine = new(frameDuration: 0.25f);
    private readonly FrameHostService _host;

    public InvokeAfterTests()
    {
        _host = new FrameHostService(_engine.Engine);
        _host.Initialize();
        _engine.Frames(1);
    }

    public void Dispose()
    {
        _engine.Dispose();
        _scope.Dispose();
    }

    /// <summary>The frames (counted from the call, 0 = during the call) in which the callback handed to <paramref name="schedule"/> ran.</summary>
    private List<int> FramesRun(Action<Action> schedule, int frames, Action? between = null)
    {
        var ran = new List<int>();
        var frame = 0;
        // The callback reads frame when it runs. It is still 0 here, so a callback run during
        // scheduling is recorded as frame 0.
        schedule(() => ran.Add(frame));
        between?.Invoke();
        for (frame = 1; frame <= frames; frame++) _engine.Frames(1);
        return ran;
    }

    /// <summary>
    /// The expected frame is the first at which the summed time reaches the delay. For 0.6 two
    /// frames give 0.5, too little, and the third gives 0.75. At time scale 0.5 a frame adds 0.125,
    /// so 0.5 takes four frames, but the realtime variant ignores the scale and takes two. Zero or
    /// negative delays run during the call.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0)]
    [InlineData(-1f, 1f, false, 0)]
    [InlineData(0.5f, 1f, false, 2)]
    [InlineData(0.6f, 1f, false, 3)]
    [InlineData(0.5f, 0.5f, false, 4)]
    [InlineData(0.5f, 0.5f, true, 2)]
    public void InvokeAfter_CallsOnceItsTimeHasAccumulated(float seconds, float timeScale, bool realtime, int expectedFrame)
    {
        _engine.Engine.Time.TimeScale = timeScale;
        _engine.Frames(1);

        var ran = FramesRun(cb =>
        {
            if (realtime) _host.InvokeAfterRealtime(cb, seconds);
            else _host.InvokeAfter(cb, seconds);
        }, frames: 8);

        // Comparing the whole list also shows that the callback does not repeat in the remaining
        // frames.
        Assert.Equal([expectedFrame], ran);
    }

    [Fact]
    public void CancelInvokeAfter_BeforeItFires_StopsIt()
    {
        Action? callback = null;
        // FramesRun makes the delegate itself, so it is captured while being scheduled; the cancel
        // step runs after that and finds it set.
        var ran = FramesRun(cb => _host.InvokeAfter(callback = cb, 0.5f), frames: 6, between: () => _host.CancelInvokeAfter(callback!));

        Assert.Empty(ran);
        Assert.DoesNotContain(FrameHostService.CancelNotFoundWarning, _scope.Messages);
    }

    /// <summary>
    /// The first name matches neither branch of the test, so nothing is scheduled for it; in the
    /// other two the callback has already run by the time of the cancel.
    /// </summary>
    public static TheoryData<string> NothingToCancel => new() { "never scheduled", "already fired", "fired at once" };

    [Theory]
    [MemberData(nameof(NothingToCancel))]
    public void CancelInvokeAfter_WithNothingWaiting_WarnsAndChangesNothing(string situation)
    {
        var calls = 0;
        Action callback = () => calls++;
        if (situation == "already fired")
        {
            _host.InvokeAfter(callback, 0.25f);
            _engine.Frames(3);
        }
        if (situation == "fired at once") _host.InvokeAfter(callback, 0f);
        var before = calls;

        _host.CancelInvokeAfter(callback);
        _engine.Frames(3);

        Assert.Equal(before, calls);
        Assert.Equal([FrameHostService.CancelNotFoundWarning], _scope.MessagesAt(LogLevel.Warning));
    }

    [Fact]
    public void SecondInvokeAfter_WithTheSameCallback_LeavesTheFirstRunning_CancelStopsOnlyTheSecond()
    {
        var ran = new List<int>();
        var frame = 0;
        Action callback = () => ran.Add(frame);

        _host.InvokeAfter(callback, 0.5f);
        _host.InvokeAfter(callback, 1.0f);
        _host.CancelInvokeAfter(callback);
        for (frame = 1; frame <= 8; frame++) _engine.Frames(1);

        // The call due in frame 4 was cancelled and the one due in frame 2 was kept. The single
        // warning below comes from the second cancel, as by then nothing is waiting.
        Assert.Equal([2], ran);
        _host.CancelInvokeAfter(callback);
        Assert.Equal([FrameHostService.CancelNotFoundWarning], _scope.MessagesAt(LogLevel.Warning));
    }

    [Fact]
    public void FirstOfTwo_FiringFirst_LeavesTheSecondCancellable()
    {
        var calls = 0;
        Action callback = () => calls++;

        _host.InvokeAfter(callback, 0.5f);
        _host.InvokeAfter(callback, 1.0f);
        // After three frames 0.75 seconds have passed: the first call has fired and the second,
        // due at 1.0, is still waiting. The absent warning shows that the cancel found it.
        _engine.Frames(3);
        Assert.Equal(1, calls);

        _host.CancelInvokeAfter(callback);
        _engine.Frames(8);

        Assert.Equal(1, calls);
        Assert.Empty(_scope.MessagesAt(LogLevel.Warning));
    }

    [Fact]
    public void WaitingRoutine_ReportsItsEnd_UnlessStopped()
    {
        static IEnumerator<object?> TwoFrames(List<string> log)
        {
            log.Add("start");
            yield return null;
            yield return null;
            log.Add("body end");
        }

        var log = new List<string>();
        Routine? ended = null;
        var routine = _host.StartRoutine(TwoFrames(log), r =>
        {
            ended = r;
            log.Add("end reported");
        });
        // The stopped routine gets its own list, so only a wrongly sent end report could put a
        // line of it in the shared log.
        var stopped = _host.StartRoutine(TwoFrames(new List<string>()), _ => log.Add("stopped one reported"));
        _host.StopRoutine(stopped);
        _engine.Frames(4);

        Assert.Equal(["start", "body end", "end reported"], log);
        Assert.Same(routine, ended);
        Assert.True(stopped.IsDone);
    }

    [Fact]
    public void Deinitialize_StopsWaitingCalls()
    {
        var calls = 0;
        _host.InvokeAfter(() => calls++, 0.5f);
        _host.Deinitialize();
        // Four frames are twice the delay, so a call that survived would have fired.
        _engine.Frames(4);
        Assert.Equal(0, calls);
    }
}
