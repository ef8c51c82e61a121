using System.Numerics;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;
using Driftwell.Game;
using Driftwell.Game.Replay;

namespace Driftwell.App.Tests;

/// <summary>
/// The example replay played once in a real window (seed 42, a sixtieth of a second a frame), with
/// screenshots taken at the moments a player would look at: the first trip under way, a loop just closed,
/// the sale, and the prompt after it. Without a display nothing is opened and the tests skip.
/// </summary>
public sealed class TripInAWindow : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-trip-window-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedRaylibBackend? _backend;
    private readonly GameEngine? _engine;
    private readonly ReplayRunner? _runner;

    public TripInAWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        Directory.CreateDirectory(_root);
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root), Seed = 42 };
        _backend = new ScriptedRaylibBackend();
        _backend.Open(settings);
        _engine = new GameEngine(settings, _backend);
        _engine.Log.ToConsole = false;
        // The game alone, without the publisher's framework: its privacy popup is no part of these shots.
        var lines = File.ReadLines(Path.Combine(Checkout.Root(), "examples", "replay-first-trip.jsonl"))
            .Where(l => !l.Contains("privacy.", StringComparison.Ordinal));
        _runner = ReplayRunner.Start(_engine, new WindowReplayInput(_backend), ReplayScript.Parse(string.Join('\n', lines), "replay-first-trip.jsonl"));
        var game = _runner.Game;
        var player = game.Player;

        PlayUntil(() => player.CurrentStateName == PlayerController.MovingState);
        PlayFor(0.6f);
        FirstTrip = Take("first-trip", Hint: game.Hint.GetComponent<TextLabel>());

        PlayUntil(() => game.PortCollider.Enabled);
        WorldLabel? Popup() => _engine.Find("ValuePopup")?.GetComponentInChildren<WorldLabel>();
        PlayUntil(() => Popup() is { Alpha: > 0.9f });
        Capture = Take("capture", Popup: Popup());

        PlayUntil(() => player.CurrentStateName == PlayerController.FinishedState);
        PlayFor(0.5f);
        Sale = Take("sale", Text: player.finishText);

        PlayUntil(() => game.ContinueLabel.Enabled && game.ContinueLabel.Alpha > 0.9f);
        Continue = Take("continue", Text: game.ContinueLabel, Finish: player.finishText);
    }

    /// <summary>Text on the screen as it was at a shot: what it said, where, in which colour, and whether it showed.</summary>
    public sealed record Words(string Text, UiScreenRect Box, Color Color, bool Shown);

    /// <summary>
    /// A moment of the trip: the screenshot and what was where on it then (the camera moves on, so the
    /// screen points are worked out at the moment of the shot).
    /// </summary>
    public sealed record Shot(Texture Pixels, string File, Vector3 ShipOnScreen, Vector3 SeawardOnScreen, Vector3 InlandOnScreen,
        Vector3 FarInlandOnScreen, Words? Hint, Words? Popup, Words? Text, Words? Finish);

    public Shot FirstTrip { get; } = null!;

    public Shot Capture { get; } = null!;

    public Shot Sale { get; } = null!;

    public Shot Continue { get; } = null!;

    private DriftwellGame Game => _runner!.Game;

    private void PlayFor(float seconds) => PlayTo(_engine!.Time.RealtimeSinceStartup + seconds);

    private void PlayTo(float seconds) => _runner!.PlayTo(seconds, Stream.Null);

    private void PlayUntil(Func<bool> condition)
    {
        var until = _engine!.Time.RealtimeSinceStartup + 30f;
        while (!condition())
        {
            Assert.True(_engine.Time.RealtimeSinceStartup < until, "the replay never got there");
            PlayTo(_engine.Time.RealtimeSinceStartup + 1f / 60f);
        }
    }

    private Shot Take(string name, TextLabel? Hint = null, WorldLabel? Popup = null, TextLabel? Text = null, TextLabel? Finish = null)
    {
        var path = Path.Combine(_root, name + ".png");
        _backend!.SaveScreenshot(path);
        var pixels = new Texture(1, 1);
        Assert.True(pixels.LoadImage(File.ReadAllBytes(path), out var error), error);
        var camera = Game.Camera;
        var ship = Game.Player.Transform.Position;
        var port = Game.Port.Transform.Position;
        return new Shot(pixels, path, camera.WorldToScreenPoint(ship),
            // A way out to sea from the ship; a spot on the beach beyond the quay, and one further inland.
            camera.WorldToScreenPoint(ship + new Vector3(0f, 0f, -7f)),
            camera.WorldToScreenPoint(port + new Vector3(-3f, 0f, 9f)),
            camera.WorldToScreenPoint(port + new Vector3(0f, 0f, 12f)),
            Of(Hint), Of(Popup), Of(Text), Of(Finish));
    }

    private static Words? Of(TextLabel? label) =>
        label is null ? null : new Words(label.Text, label.ScreenBox, label.Color, label.Enabled && label.GameObject.ActiveInHierarchy);

    private static Words? Of(WorldLabel? label)
    {
        if (label is null || !label.TryGetScreenPoint(out var at)) return null;
        // The point already carries the label's offset from its place in the world.
        return new Words(label.Text, new UiScreenRect(at - new Vector2(80f, 40f), new Vector2(160f, 80f)), label.Color, label.Enabled);
    }

    public void Dispose()
    {
        _runner?.Dispose();
        _engine?.Dispose();
        _backend?.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
