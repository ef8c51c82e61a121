/*
 * Pins down when routines resume within a frame and how they end. Run loads a scene with one Host,
 * whose Start starts the routine under test; Host writes its frame calls and the routine's marks
 * into one Log, so the order of entries shows the phase in which a routine resumed. Tests set up
 * the time scale, advance whole frames with Frames and then read the log. Nothing starts until the
 * first of those frames, which is frame 1.
 */
namespace Driftwell.Engine.Tests.Routines;

public sealed class RoutineTests
{
    // Frames of 1/64 s add up exactly, so "after 0.5 s" is exactly 32 frames later.
    private const float Frame = 1f / 64f;

    /// <summary>Writes down its frame calls and what its routine does, as "frame:what".</summary>
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public Func<Host, IEnumerator<object?>>? Body;

        protected internal override void Start()
        {
            // StartRoutine runs the body up to its first yield at once, which is why "1:begin"
            // comes before the first frame's fixed, update and late entries.
            if (Body is not null) StartRoutine(Body(this));
        }

        protected internal override void FixedUpdate() => Log.Add($"{Time.FrameCount}:fixed");

        protected internal override void Update() => Log.Add($"{Time.FrameCount}:update");

        protected internal override void LateUpdate() => Log.Add($"{Time.FrameCount}:late");

        public void Mark(string what) => Log.Add($"{Time.FrameCount}:{what}");
    }

    private static Host Run(TestEngine t, Func<Host, IEnumerator<object?>> body)
    {
        // The null lasts only until the scene callback assigns the host. That has to happen before
        // LoadScene returns, as the value is handed back right after.
        Host host = null!;
        t.Engine.LoadScene("test", e => host = e.CreateObject("host").AddComponent(new Host { Body = body }));
        return host;
    }

    private static IEnumerator<object?> WaitThenMark(Host h, object? wait)
    {
        h.Mark("begin");
        yield return wait;
        h.Mark("resumed");
    }

    /// <summary>
    /// Half a second is 32 frames of 1/64 s. Game time at scale 0.5 needs 64 frames and at scale 2
    /// only 16, while real time stays at 32 whatever the scale, zero included.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        { "next frame", 1f, 1 },
        { "game seconds", 1f, 32 },
        { "game seconds", 0.5f, 64 },
        { "game seconds", 2f, 16 },
        { "real seconds", 1f, 32 },
        { "real seconds", 0.25f, 32 },
        { "real seconds", 0f, 32 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Wait_ResumesAfterTheFrameCalls_OnTheRightFrame(string wait, float timeScale, int framesLater)
    {
        using var t = new TestEngine(frameDuration: Frame);
        t.Engine.Time.TimeScale = timeScale;
        object? yielded = wait switch
        {
            "next frame" => null,
            "game seconds" => new WaitForSeconds(0.5f),
            _ => new WaitForSecondsRealtime(0.5f),
        };
        var host = Run(t, h => WaitThenMark(h, yielded));
        // Frame 1 starts the wait and frame 1 + framesLater ends it. The one frame left over would
        // show a second resume.
        t.Frames(framesLater + 2);

        var resumed = host.Log.IndexOf($"{1 + framesLater}:resumed");
        Assert.True(resumed >= 0, string.Join(" ", host.Log));
        // The entry just before the mark must be the same frame's update, so routines resume after
        // Update and before LateUpdate.
        Assert.Equal($"{1 + framesLater}:update", host.Log[resumed - 1]);
        Assert.Single(host.Log, l => l.EndsWith(":resumed"));
        Assert.Equal("1:begin", host.Log[0]);
    }

    [Fact]
    public void GameSecondsWait_NeverResumesAtTimeScaleZero_ButRealSecondsDo()
    {
        using var t = new TestEngine(frameDuration: Frame);
        var host = Run(t, h => Both(h));
        t.Engine.Time.TimeScale = 0;
        // About 3.1 real seconds, far beyond the half second waited for, yet no game time passes.
        // The 40 frames at scale 1 below add 0.625 s, enough to end the game wait.
        t.Frames(200);
        Assert.Contains(host.Log, l => l.EndsWith(":real done"));
        Assert.DoesNotContain(host.Log, l => l.EndsWith(":game done"));
        t.Engine.Time.TimeScale = 1;
        t.Frames(40);
        Assert.Contains(host.Log, l => l.EndsWith(":game done"));

        static IEnumerator<object?> Both(Host h)
        {
            // Started as a routine of its own; yielding it instead would make the game wait begin
            // only after the real one had ended.
            h.StartRoutine(Real(h));
            yield return new WaitForSeconds(0.5f);
            h.Mark("game done");
        }

        static IEnumerator<object?> Real(Host h)
        {
            yield return new WaitForSecondsRealtime(0.5f);
            h.Mark("real done");
        }
    }

    [Fact]
    public void RealSecondsWait_CountsALongFrameInFull_WhileGameTimeIsClamped()
    {
        // Each frame lasts a whole second, three times the longest frame game time accepts.
        using var t = new TestEngine(frameDuration: 1f);
        var host = Run(t, h => Both(h));
        t.Frames(3);
        Assert.Equal(3f, t.Engine.Time.RealtimeSinceStartup);
        Assert.Equal(1f, t.Engine.Time.UnscaledDeltaTime);
        Assert.Equal(EngineTime.MaxFrameDuration, t.Engine.Time.FrameDeltaTime);
        // The wait starts in frame 1, so two real seconds are over in frame 3. Game time has
        // gained only two clamped frames by then, well short of its two seconds.
        Assert.Contains("3:real done", host.Log);
        Assert.DoesNotContain(host.Log, l => l.EndsWith(":game done"));

        static IEnumerator<object?> Both(Host h)
        {
            h.StartRoutine(Real(h));
            yield return new WaitForSeconds(2f);
            h.Mark("game done");
        }

        static IEnumerator<object?> Real(Host h)
        {
            yield return new WaitForSecondsRealtime(2f);
            h.Mark("real done");
        }
    }

    [Fact]
    public void FixedStepAndEndOfFrameWaits_ResumeInTheirPhases()
    {
        // One physics step per 0.02 s frame.
        using var t = new TestEngine(frameDuration: 0.02f);
        var host = Run(t, Phases);
        t.Frames(3);
        // The whole order of a frame: fixed step, update, late update, end of frame. The second
        // wait begins at the end of frame 1, after that frame's step, so it resumes behind the
        // step of frame 2.
        Assert.Equal(
            ["1:begin", "1:fixed", "1:update", "1:late", "1:end of frame", "2:fixed", "2:after step", "2:update", "2:late", "3:fixed", "3:update", "3:late"],
            host.Log);

        static IEnumerator<object?> Phases(Host h)
        {
            h.Mark("begin");
            yield return WaitForEndOfFrame.Instance;
            h.Mark("end of frame");
            yield return WaitForFixedUpdate.Instance;
            h.Mark("after step");
        }
    }

    [Fact]
    public void Conditions_NestedRoutinesAndWaitingOnAnother_ResumeWhenTheyAreDone()
    {
        using var t = new TestEngine(frameDuration: Frame);
        var flag = false;
        var host = Run(t, h => Outer(h));
        t.Frames(3);
        // Set between frames 3 and 4, so frame 4 is the first in which the condition can be seen
        // to hold.
        flag = true;
        t.Frames(12);
        var marks = host.Log.Where(l => !l.EndsWith(":update") && !l.EndsWith(":late") && !l.EndsWith(":fixed")).ToList();
        // The inner routine starts in frame 4 as soon as it is yielded, steps in 5 and ends in 6,
        // and the outer one goes on in that same frame. Other then waits four frames, from 6 to
        // 10.
        Assert.Equal(["4:flag seen", "5:inner step", "6:inner done", "6:nested done", "10:other done"], marks.Take(5));
        // The waiting routine hears of the end in the routine phase it ends in or the next one.
        Assert.Contains(marks[5], new[] { "10:waited for other", "11:waited for other" });

        IEnumerator<object?> Outer(Host h)
        {
            yield return new WaitUntil(() => flag);
            h.Mark("flag seen");
            yield return Inner(h);
            h.Mark("nested done");
            var other = h.StartRoutine(Other(h));
            yield return other;
            h.Mark("waited for other");
        }

        static IEnumerator<object?> Inner(Host h)
        {
            yield return null;
            h.Mark("inner step");
            yield return null;
            h.Mark("inner done");
        }

        static IEnumerator<object?> Other(Host h)
        {
            yield return new WaitForSeconds(4 * Frame);
            h.Mark("other done");
        }
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("stopped")]
    public void RoutineOfAGoneOwner_OrStopped_DoesNotResume(string how)
    {
        using var t = new TestEngine(frameDuration: Frame);
        // 0.1 s is a little over six frames, so the 20 frames run below would be ample for it to
        // resume.
        var host = Run(t, h => WaitThenMark(h, new WaitForSeconds(0.1f)));
        t.Frames(1);
        // Makes sure the routine is really waiting before its owner goes; otherwise the checks
        // below would pass without testing anything.
        Assert.Equal(1, t.Engine.Routines.Count);
        switch (how)
        {
            case "destroyed": t.Engine.Destroy(host.GameObject); break;
            case "deactivated": host.GameObject.SetActive(false); break;
            default: host.StopAllRoutines(); break;
        }
        t.Frames(20);
        Assert.DoesNotContain(host.Log, l => l.EndsWith(":resumed"));
        // The routine must be let go and not just held back. For a deactivated owner that means it
        // has ended, not paused.
        Assert.Equal(0, t.Engine.Routines.Count);
    }

    [Theory]
    [InlineData("throws", "routine broke")]
    [InlineData("yields a number", "yielded Int32, which is not something it can wait for")]
    [InlineData("waits on a condition that throws at once", "condition broke")]
    [InlineData("waits on a condition that throws later", "condition broke")]
    public void BrokenRoutine_IsLoggedAndEnds_AndTheFrameGoesOn(string how, string expected)
    {
        using var t = new TestEngine(frameDuration: Frame);
        var host = Run(t, h =>
        {
            // Started before the sibling, so the broken routine comes first in the frame and its
            // failure could disturb the one behind it.
            h.StartRoutine(Broken(h, how));
            return Sibling(h);
        });
        t.Frames(3);
        // Exactly one error: a routine that has failed must not be tried and logged again in later
        // frames.
        Assert.Single(t.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(expected));
        Assert.Contains("1:begin", host.Log);
        // The routine after the broken one in the same frame still resumes on its frame.
        Assert.Contains("2:sibling", host.Log);
        Assert.Equal(0, t.Engine.Routines.Count);

        static IEnumerator<object?> Broken(Host h, string how)
        {
            h.Mark("begin");
            yield return null;
            if (how == "throws") throw new InvalidOperationException("routine broke");
            // The condition throws once it has been asked more than fine times. With fine = 0 the
            // first question throws; with fine = 1 the first answers false, so the routine is
            // already waiting when the second throws.
            var asked = 0;
            var fine = how.EndsWith("later") ? 1 : 0;
            if (how.StartsWith("waits"))
                yield return new WaitUntil(() => ++asked > fine ? throw new InvalidOperationException("condition broke") : false);
            else
                yield return 5;
            h.Mark("after the number");
        }

        static IEnumerator<object?> Sibling(Host h)
        {
            yield return null;
            h.Mark("sibling");
        }
    }
}
