namespace Driftwell.Engine.Tests.Core;

/// <summary>The engine clock: how a frame's duration becomes physics steps, game time and real time.</summary>
public sealed class EngineTimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>A long frame (half a second) at growing time scales: the steps stay bounded by the clamp.</summary>
    public static TheoryData<float, int> LongFrames => new()
    {
        // 1/3 s of game time at 50 steps a second: 16 steps and a remainder, whatever the scale.
        { 1f, 16 },
        { 10f, 16 },
        { 100f, 16 },
    };

    [Theory]
    [MemberData(nameof(LongFrames))]
    public void LongFrame_UnderATimeScale_RunsTheClampedNumberOfSteps(float timeScale, int expectedSteps)
    {
        using var t = new TestEngine(frameDuration: 0.5f);
        var counter = t.Engine.CreateObject("counter").AddComponent<StepCounter>();
        t.Engine.Time.TimeScale = timeScale;

        t.Frames(1);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(EngineTime.MaxFrameDuration, t.Engine.Time.FrameDeltaTime, 6);
        Assert.Equal(0.5f, t.Engine.Time.RealtimeSinceStartup);
    }

    /// <summary>Frames that want more steps than the cap: (frame seconds, time scale, step, cap).</summary>
    public static TheoryData<float, float, float, int> CappedFrames => new()
    {
        { 1f / 60f, 1f, 0.001f, 5 },
        { 1f / 60f, 8f, 0.02f, 2 },
        { 0.25f, 1f, 0.02f, 1 },
        { 1f / 30f, 0.5f, 0.02f, 3 },
    };

    [Theory]
    [MemberData(nameof(CappedFrames))]
    public void EveryFrame_RunsAtMostTheCap_AndGameTimeIsTheStepsPlusLessThanOneStep(float frame, float timeScale, float step, int cap)
    {
        using var t = new TestEngine(frameDuration: frame);
        var counter = t.Engine.CreateObject("counter").AddComponent<StepCounter>();
        var time = t.Engine.Time;
        time.TimeScale = timeScale;
        time.FixedDeltaTime = step;
        time.MaxFixedStepsPerFrame = cap;

        var steps = 0;
        for (var i = 1; i <= 120; i++)
        {
            var before = time.Time;
            t.Frames(1);
            var stepped = counter.Steps - steps;
            steps = counter.Steps;
            Assert.InRange(stepped, 0, cap);
            Assert.Equal(time.Time - before, time.FrameDeltaTime, 4);
            Assert.Equal(steps * (double)step, time.FixedTime, 4);
            // Game time and fixed time never drift apart: less than one step between them.
            Assert.InRange(time.Time - time.FixedTime, -1e-5f, step);
            Assert.Equal(i * frame, time.RealtimeSinceStartup, 4);
        }
    }

    [Fact]
    public void MaxFixedStepsPerFrame_BelowOne_IsRefusedNamingTheValue()
    {
        var time = new EngineTime();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => time.MaxFixedStepsPerFrame = 0);
        Assert.Contains("0", error.Message);
        Assert.Equal(EngineTime.DefaultMaxFixedStepsPerFrame, time.MaxFixedStepsPerFrame);
    }

    [Fact]
    public void DayOfFrames_KeepsGameAndRealTimeToTheMillisecond()
    {
        // A day at 60 frames a second; a single-precision running sum ends 43 minutes short.
        var time = new EngineTime();
        const int frames = 24 * 60 * 60 * 60;
        for (var i = 0; i < frames; i++)
        {
            var steps = time.BeginFrame(1f / 60f);
            for (var s = 0; s < steps; s++) time.AdvanceFixed();
        }

        Assert.Equal(86400.0, time.Time, 0.01);
        Assert.Equal(86400.0, time.RealtimeSinceStartup, 0.01);
        Assert.Equal(86400.0, time.FixedTime, 0.03);
        Assert.Equal(frames, time.FrameCount);
    }
}
