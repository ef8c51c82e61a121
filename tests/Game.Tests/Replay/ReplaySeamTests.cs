using System.Numerics;
using System.Text.Json;
using Driftwell.Game.Replay;

namespace Driftwell.Game.Tests.Replay;

/// <summary>The runner knows its back-end only by the input seam, and its times only from the engine's clock.</summary>
public sealed class ReplaySeamTests
{
    [Fact]
    public void Replay_ThroughAnInputSeamThatIsNoHeadlessAdapter_GivesTheExpectedDump()
    {
        using var test = new TestEngine(seed: 42);
        var input = new RecordingInput(new HeadlessReplayInput(test.Backend));
        var script = ReplayScript.Load(Path.Combine(ReplayRun.Examples, "replay-first-trip.jsonl"));
        using var output = new MemoryStream();

        using (var runner = ReplayRunner.Start(test.Engine, input, script))
            runner.PlayTo(41f, output);

        Assert.Equal(File.ReadAllBytes(Path.Combine(ReplayRun.Examples, "replay-first-trip.expected.json")), output.ToArray());
        Assert.Equal(script.Events.Count(e => e.Kind == ReplayEventKind.Click) * 2 + script.Events.Count(e => e.Kind is ReplayEventKind.PointerDown or ReplayEventKind.PointerUp),
            input.PointerChanges);
    }

    [Fact]
    public void EventsAndTheEnd_RunOnTheUnscaledClock_WhateverTheTimeScale()
    {
        // Frames of 1/64 s add up exactly, so the frame counts are whole.
        using var test = new TestEngine(seed: 1, frameDuration: 1f / 64f);
        var script = ReplayScript.Parse("{\"t\":0.5,\"dump\":\"half a second\"}\n", "inline");
        using var output = new MemoryStream();

        using (var runner = ReplayRunner.Start(test.Engine, new HeadlessReplayInput(test.Backend), script))
        {
            // Half speed: game time lags, the replay's clock does not.
            test.Engine.Time.TimeScale = 0.5f;
            runner.PlayTo(1f, output);
        }

        Assert.Equal(64, test.Engine.FrameCount);
        using var dump = JsonDocument.Parse(output.ToArray());
        var half = dump.RootElement[0];
        Assert.Equal("half a second", half.GetProperty("label").GetString());
        // Taken at the end of frame 32: a quarter of a second of game time.
        Assert.Equal(0.25f, half.GetProperty("t").GetSingle());
    }

    [Fact]
    public void ClicksOnADrawnScreen_TapWhereItIsNowOrPressBack_AndOneNotOnScreenIsLoggedAndDoesNothing()
    {
        using var test = new TestEngine(seed: 1);
        var input = new RecordingInput(new HeadlessReplayInput(test.Backend));
        var screens = new OneScreen();
        var script = ReplayScript.Parse(
            "{\"t\":0.1,\"click\":\"screen.ok\"}\n{\"t\":0.2,\"click\":\"screen.back\"}\n{\"t\":0.3,\"click\":\"screen.gone\"}\n", "inline");
        using var output = new MemoryStream();

        using (var runner = ReplayRunner.Start(test.Engine, input, script, screens))
            runner.PlayTo(0.5f, output);

        Assert.Equal(new[] { new Vector2(12f, 34f) }, input.Points);
        Assert.Equal(2, input.PointerChanges);
        Assert.Equal(1, input.BackPresses);
        Assert.Equal(new[] { "screen.ok", "screen.back", "screen.gone" }, screens.Located);
        using var dump = JsonDocument.Parse(output.ToArray());
        var log = dump.RootElement[0].GetProperty("log").EnumerateArray().Select(l => l.GetString()!);
        Assert.Contains(log, l => l.Contains("Replay line 3: \"screen.gone\" is not on screen at 0.3 s; the click does nothing.", StringComparison.Ordinal));
    }

    [Fact]
    public void AClickNamingNeitherAGameControlNorAScreens_IsRefusedWithEveryName()
    {
        using var test = new TestEngine(seed: 1);
        var script = ReplayScript.Parse("{\"t\":0.1,\"click\":\"screen.nope\"}\n", "inline");

        var e = Assert.Throws<ReplayScriptException>(() => ReplayRunner.Start(test.Engine, new HeadlessReplayInput(test.Backend), script, new OneScreen()));

        Assert.Contains("unknown control \"screen.nope\"", e.Message);
        Assert.Contains("startButton", e.Message);
        Assert.Contains("screen.gone", e.Message);
    }

    /// <summary>A screen with an "ok" button at a fixed point, a back-key control, and a control never on screen.</summary>
    private sealed class OneScreen : IReplayScreens
    {
        public List<string> Located { get; } = new();

        public IReadOnlyList<string> ControlNames { get; } = ["screen.ok", "screen.back", "screen.gone"];

        public ReplayTarget? Locate(string control)
        {
            Located.Add(control);
            return control switch
            {
                "screen.ok" => ReplayTarget.Tap(new Vector2(12f, 34f)),
                "screen.back" => ReplayTarget.Back,
                _ => null,
            };
        }
    }

    /// <summary>Passes everything on and counts the pointer changes.</summary>
    private sealed class RecordingInput(IReplayInput inner) : IReplayInput
    {
        public int PointerChanges { get; private set; }

        public List<Vector2> Points { get; } = new();

        public int BackPresses { get; private set; }

        public float FrameDuration => inner.FrameDuration;

        public bool CloseRequested => inner.CloseRequested;

        public void PointerDown(Vector2 screen)
        {
            PointerChanges++;
            Points.Add(screen);
            inner.PointerDown(screen);
        }

        public void PointerUp(Vector2 screen)
        {
            PointerChanges++;
            inner.PointerUp(screen);
        }

        public void SetKeyAxis(Vector2 axis) => inner.SetKeyAxis(axis);

        public void PressBack()
        {
            BackPresses++;
            inner.PressBack();
        }
    }
}
