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
        // The wrapper is a type the runner has not seen, so a runner that relied on the headless
        // adapter itself would fail here.
        var input = new RecordingInput(new HeadlessReplayInput(test.Backend));
        var script = ReplayScript.Load(Path.Combine(ReplayRun.Examples, "replay-first-trip.jsonl"));
        using var output = new MemoryStream();

        using (var runner = ReplayRunner.Start(test.Engine, input, script, ReplayRun.WithoutDevice))
            runner.PlayTo(41f, output);

        var expected = File.ReadAllText(Path.Combine(ReplayRun.Examples, "replay-first-trip.expected.json"));
        Assert.Equal(ReplayRun.GamePart(expected), ReplayRun.GamePart(System.Text.Encoding.UTF8.GetString(output.ToArray())));
        // A click on a game control is a press and a release, hence two changes, and a pointer
        // event is one. Clicks on the device's controls are left out, as they go to Press and not
        // to the input. Three game clicks and four pointer events would make 10.
        Assert.Equal(script.Events.Count(e => e.Kind == ReplayEventKind.Click && !ReplayRun.WithoutDevice.ControlNames.Contains(e.Name!)) * 2 + script.Events.Count(e => e.Kind is ReplayEventKind.PointerDown or ReplayEventKind.PointerUp),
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

        // One second takes 64 frames of 1/64 s. Measured on the game's clock, at half speed, it
        // would take 128.
        Assert.Equal(64, test.Engine.FrameCount);
        using var dump = JsonDocument.Parse(output.ToArray());
        var half = dump.RootElement[0];
        Assert.Equal("half a second", half.GetProperty("label").GetString());
        // Taken at the end of frame 32: a quarter of a second of game time.
        Assert.Equal(0.25f, half.GetProperty("t").GetSingle());
    }

    [Fact]
    public void ClicksOnADrawnScreen_WaitUntilTheControlIsUp_AreOneAFrameInOrder_AndOneNeverUpIsLogged()
    {
        using var test = new TestEngine(seed: 1, frameDuration: 1f / 64f);
        // The first two clicks are due at time 0 but Press refuses them until ten frames are done.
        // The second must wait behind the first and then take a frame of its own.
        var screens = new OneScreen(test.Engine, upFromFrame: 10);
        var script = ReplayScript.Parse(
            "{\"t\":0.0,\"click\":\"screen.ok\"}\n{\"t\":0.0,\"click\":\"screen.back\"}\n{\"t\":0.2,\"click\":\"screen.gone\"}\n", "inline");
        using var output = new MemoryStream();

        using (var runner = ReplayRunner.Start(test.Engine, new HeadlessReplayInput(test.Backend), script, screens))
            runner.PlayTo(0.5f, output);

        // Pressed before frames 11 and 12: the screen was up from frame 10 on.
        Assert.Equal(new[] { ("screen.ok", 10), ("screen.back", 11) }, screens.Pressed);
        using var dump = JsonDocument.Parse(output.ToArray());
        // The script asks for no dump, so the snapshot read here is the one made at the end of the
        // play.
        var log = dump.RootElement[dump.RootElement.GetArrayLength() - 1].GetProperty("log").EnumerateArray().Select(l => l.GetString()!);
        Assert.Contains(log, l => l.Contains("Replay line 3: \"screen.gone\" never came on screen; the click did nothing.", StringComparison.Ordinal));
    }

    [Fact]
    public void ADeviceEvent_ChangesTheSettingInItsFrame_AndOneTheDeviceRefuses_StopsTheReplayAtItsLine()
    {
        using var test = new TestEngine(seed: 1, frameDuration: 1f / 64f);
        var device = new OneScreen(test.Engine, 0);
        var script = ReplayScript.Parse("{\"t\":0.25,\"device\":\"switch=on\"}\n", "inline");
        // The dump is thrown away, since what matters is the call the device records.
        using (var runner = ReplayRunner.Start(test.Engine, new HeadlessReplayInput(test.Backend), script, device))
            runner.PlayTo(0.5f, Stream.Null);

        // Applied before frame 16, the one during which the clock reaches a quarter of a second.
        Assert.Equal(new[] { ("switch=on", 15) }, device.Changed);
        var bad = ReplayScript.Parse("{\"t\":0.1,\"dump\":\"a\"}\n{\"t\":0.2,\"device\":\"switch=off\"}\n", "inline");
        var e = Assert.Throws<ReplayScriptException>(() => ReplayRunner.Start(test.Engine, new HeadlessReplayInput(test.Backend), bad, device));
        // The part after the colon is the text CheckSetting returned.
        Assert.Contains("line 2: \"device\" switch=off: only switch=on.", e.Message);
    }

    [Fact]
    public void AClickNamingNeitherAGameControlNorAScreens_IsRefusedWithEveryName()
    {
        using var test = new TestEngine(seed: 1);
        var script = ReplayScript.Parse("{\"t\":0.1,\"click\":\"screen.nope\"}\n", "inline");

        var e = Assert.Throws<ReplayScriptException>(() =>
            ReplayRunner.Start(test.Engine, new HeadlessReplayInput(test.Backend), script, new OneScreen(test.Engine, 0)));

        Assert.Contains("unknown control \"screen.nope\"", e.Message);
        // The list in the message joins the game's own controls with the device's. It holds
        // "screen.gone" too, since a name is known whether or not its control is ever on screen.
        Assert.Contains("startButton", e.Message);
        Assert.Contains("screen.gone", e.Message);
    }

    /// <summary>A screen up from a given frame with an "ok" and a "back" control, and a control never on screen.</summary>
    private sealed class OneScreen(Driftwell.Engine.GameEngine engine, int upFromFrame) : IReplayDevice
    {
        public List<(string Control, int Frame)> Pressed { get; } = new();

        public IReadOnlyList<string> ControlNames { get; } = ["screen.ok", "screen.back", "screen.gone"];

        /// <summary>
        /// False tells the runner that the control is not up yet, so it asks again in a later
        /// frame; true takes the click. The frame stored is the number of frames already done, so
        /// 10 means just before frame 11.
        /// </summary>
        public bool Press(string control)
        {
            if (control == "screen.gone" || engine.FrameCount < upFromFrame) return false;
            Pressed.Add((control, engine.FrameCount));
            return true;
        }

        public List<(string Setting, int Frame)> Changed { get; } = new();

        /// <summary>
        /// Null accepts the setting; a text is the reason for refusing it. ChangeSetting does no
        /// check of its own and relies on this one.
        /// </summary>
        public string? CheckSetting(string setting) => setting == "switch=on" ? null : "only switch=on";

        public void ChangeSetting(string setting) => Changed.Add((setting, engine.FrameCount));
    }

    /// <summary>Passes everything on and counts the pointer changes.</summary>
    private sealed class RecordingInput(IReplayInput inner) : IReplayInput
    {
        /// <summary>
        /// Presses and releases together. Key axis changes are passed on uncounted, so joystick
        /// events do not alter the number.
        /// </summary>
        public int PointerChanges { get; private set; }

        public float FrameDuration => inner.FrameDuration;

        public bool CloseRequested => inner.CloseRequested;

        public void PointerDown(Vector2 screen)
        {
            PointerChanges++;
            inner.PointerDown(screen);
        }

        public void PointerUp(Vector2 screen)
        {
            PointerChanges++;
            inner.PointerUp(screen);
        }

        public void SetKeyAxis(Vector2 axis) => inner.SetKeyAxis(axis);
    }
}
