/*
 * Checks how a behaviour hears of pause, focus and quit. Scene starts an engine with one Listener,
 * which writes each call down with the current frame count, so one comparison proves both order
 * and moment. Pause and focus are flags on the back-end that take effect with the next frame,
 * whereas Quit is called on the engine directly.
 */
namespace Driftwell.Engine.Tests.Core;

public sealed class ApplicationStateTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = new();

        protected internal override void OnPause(bool paused) => Calls.Add($"{Time.FrameCount}:pause {paused}");
        protected internal override void OnFocus(bool focused) => Calls.Add($"{Time.FrameCount}:focus {focused}");
        protected internal override void OnQuit() => Calls.Add($"{Time.FrameCount}:quit");
    }

    /// <summary>
    /// Runs one frame, so the tests start at frame count 1. The caller must dispose the returned
    /// engine.
    /// </summary>
    private static (TestEngine T, Listener Listener) Scene()
    {
        var t = new TestEngine();
        Listener listener = null!;
        t.Engine.LoadScene("test", e => listener = e.CreateObject("listener").AddComponent<Listener>());
        t.Frames(1);
        return (t, listener);
    }

    [Fact]
    public void BackendGoingAwayAndComingBack_IsReportedOnceEach_InThePhonesOrder()
    {
        var (t, listener) = Scene();
        using var _ = t;

        t.Backend.IsFocused = false;
        // The second frame sees no new change and must add no entry; it only moves the count from
        // 1 to 3 for the next one.
        t.Frames(2);
        t.Backend.IsPaused = true;
        t.Frames(2);
        // Back in one go: resumed first, then in front again.
        t.Backend.IsPaused = false;
        t.Backend.IsFocused = true;
        t.Frames(2);
        // Minimised straight away: the focus goes before the pause.
        t.Backend.IsPaused = true;
        t.Backend.IsFocused = false;
        t.Frames(1);

        // Reported before the frame's calls, so the frame count is still the previous frame's.
        Assert.Equal(["1:focus False", "3:pause True", "5:pause False", "5:focus True", "7:focus False", "7:pause True"], listener.Calls);
    }

    [Fact]
    public void Quit_IsCalledOnce_AndNotOnADestroyedBehaviour()
    {
        var (t, listener) = Scene();
        using var _ = t;
        var gone = t.Engine.CreateObject("gone").AddComponent<Listener>();
        t.Frames(1);
        // No frame runs between Destroy and Quit, so the object is still awaiting its removal, and
        // even then it must not hear the quit.
        t.Engine.Destroy(gone.GameObject);

        t.Engine.Quit();
        t.Engine.Quit();

        Assert.Equal(["2:quit"], listener.Calls);
        Assert.Empty(gone.Calls);
    }
}
