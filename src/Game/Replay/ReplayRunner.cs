using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Replay;

/// <summary>
/// Plays the game from a replay input file and writes what happened as a dump. The frame durations, the
/// fixed physics step and the engine's seeded random source are the only inputs, so the same file and
/// seed give the same dump, byte for byte.
/// </summary>
/// <remarks>
/// Event times run on the engine's unscaled clock (real seconds since the start, in a replay the sum of
/// the frame durations), so a time scale of 0 or a pause cannot stall a replay. An event at time t acts
/// in the frame during which that clock reaches t. Pointer changes are fed one per frame (a click is a
/// press and, one frame later, a release on the centre of the control); a snapshot is taken at the end
/// of its frame, and one more, labelled "end", when the run stops. A click on a control of a screen
/// drawn over the game (<see cref="IReplayDevice"/>) is pressed between two frames, once that control
/// is up: the device's screens come up when asks that take frames get there.
/// </remarks>
public sealed class ReplayRunner : IDisposable
{
    /// <summary>Exit code of a run that played through and wrote its dump.</summary>
    public const int Success = 0;

    /// <summary>Exit code of a run that could not write its dump.</summary>
    public const int DumpFailed = 1;

    /// <summary>Exit code of a run whose input file is wrong (the message names the line).</summary>
    public const int BadInput = 2;

    public const string EndLabel = "end";

    private readonly GameEngine _engine;
    private readonly IReplayInput _input;
    private readonly ReplayScript _script;
    private readonly DriftwellGame _game;
    private readonly ReplayLogCollector _log;
    private readonly IReplayDevice? _device;
    private readonly Queue<ReplayEvent> _screenClicks = new();
    private int _next;

    private ReplayRunner(GameEngine engine, IReplayInput input, ReplayScript script, DriftwellGame game, ReplayLogCollector log, IReplayDevice? device)
    {
        _engine = engine;
        _input = input;
        _script = script;
        _game = game;
        _log = log;
        _device = device;
    }

    public DriftwellGame Game => _game;

    /// <summary>
    /// The whole replay run of <paramref name="script"/> with its input fed through <paramref name="input"/>
    /// (the back-end of <paramref name="engine"/>): loads the game scene into <paramref name="engine"/>,
    /// plays until <paramref name="seconds"/> (or, when null, until the last event's time) and streams the
    /// dump into <paramref name="dump"/> (none when null), which is completed only when the run is.
    /// Problems are written to <paramref name="errors"/>; the result is the process exit code. Clicks may
    /// also name controls of the screens <paramref name="device"/> draws over the game, and "device" events change its settings.
    /// </summary>
    public static int Play(GameEngine engine, IReplayInput input, ReplayScript script, ReplayDumpFile? dump, float? seconds, TextWriter errors,
        IReplayDevice? device = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            using var runner = Start(engine, input, script, device);
            runner.PlayTo(seconds ?? runner.LastEventTime, dump?.Stream ?? Stream.Null);
            dump?.Complete();
            return Success;
        }
        catch (ReplayScriptException e)
        {
            errors.WriteLine(e.Message);
            return BadInput;
        }
        catch (Exception e) when (dump is not null && (e is IOException or UnauthorizedAccessException))
        {
            errors.WriteLine($"Cannot write the dump to {dump.Path}: {e.Message}");
            return DumpFailed;
        }
    }

    /// <summary>
    /// Loads the game scene for <paramref name="script"/> and checks that every control it clicks exists;
    /// an unknown one is a <see cref="ReplayScriptException"/> naming its line. The controls of
    /// <paramref name="device"/>'s screens are known names too, looked for when their events act; its settings are checked here.
    /// </summary>
    public static ReplayRunner Start(GameEngine engine, IReplayInput input, ReplayScript script, IReplayDevice? device = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(script);
        var log = new ReplayLogCollector(engine.Log);
        try
        {
            var game = DriftwellScene.Load(engine);
            foreach (var e in script.Events)
            {
                if (e.Kind == ReplayEventKind.Click && !game.TryGetControl(e.Name!, out _) && device?.ControlNames.Contains(e.Name!) != true)
                    throw new ReplayScriptException(script.Source, e.Line,
                        $"unknown control \"{e.Name}\"; the controls are {string.Join(", ", game.ControlNames.Concat(device?.ControlNames ?? []))}.");
                if (e.Kind == ReplayEventKind.Device && (device is null ? "this run has no device" : device.CheckSetting(e.Name!)) is { } problem)
                    throw new ReplayScriptException(script.Source, e.Line, $"\"device\" {e.Name}: {problem}.");
            }
            return new ReplayRunner(engine, input, script, game, log, device);
        }
        catch
        {
            log.Dispose();
            throw;
        }
    }

    /// <summary>Time of the last event (0 for an empty script).</summary>
    public float LastEventTime => _script.Events.Count == 0 ? 0f : _script.Events[^1].Time;

    /// <summary>
    /// Runs frames until the unscaled clock reaches <paramref name="seconds"/> (at least one frame),
    /// writing the dump to <paramref name="dumpOutput"/> as it goes.
    /// </summary>
    public void PlayTo(float seconds, Stream dumpOutput)
    {
        using var dump = new ReplayDump(dumpOutput);
        var dueDumps = new List<string>();
        do
        {
            // The clock itself says where the coming frame takes it: the runner keeps no rule of its own.
            var frameEnd = _engine.Time.RealtimeAfter(_input.FrameDuration);
            while (_next < _script.Events.Count && _script.Events[_next].Time <= frameEnd)
            {
                var e = _script.Events[_next++];
                if (e.Kind == ReplayEventKind.Dump) dueDumps.Add(e.Name!);
                else Apply(e);
            }
            PressWaitingScreenControl();
            _engine.RunFrame();
            foreach (var label in dueDumps) dump.Snapshot(label, _game, _log.Take());
            dueDumps.Clear();
        }
        while (_engine.Time.RealtimeSinceStartup < seconds && !_input.CloseRequested);

        foreach (var e in _screenClicks)
            _engine.Log.Warning($"Replay line {e.Line}: \"{e.Name}\" never came on screen; the click did nothing.");
        _screenClicks.Clear();
        dump.Snapshot(EndLabel, _game, _log.Take());
        dump.Finish();
    }

    private void Apply(ReplayEvent e)
    {
        switch (e.Kind)
        {
            case ReplayEventKind.Click when _game.TryGetControl(e.Name!, out var button):
                Tap(ControlCentre(button));
                break;
            case ReplayEventKind.Click:
                _screenClicks.Enqueue(e);
                break;
            case ReplayEventKind.PointerDown:
                _input.PointerDown(e.Value);
                break;
            case ReplayEventKind.PointerUp:
                _input.PointerUp(e.Value);
                break;
            case ReplayEventKind.Device:
                _device!.ChangeSetting(e.Name!);
                break;
            case ReplayEventKind.Joystick:
                // The joystick takes the keyboard's axis when no drag holds it: the same path the arrow keys take.
                _input.SetKeyAxis(e.Value);
                break;
        }
    }

    private void Tap(Vector2 point)
    {
        _input.PointerDown(point);
        _input.PointerUp(point);
    }

    /// <summary>
    /// The oldest click on a drawn screen that is due, pressed between two frames once its control is on
    /// screen; the later ones wait behind it, one press a frame, as taps come.
    /// </summary>
    private void PressWaitingScreenControl()
    {
        if (_screenClicks.Count > 0 && _device!.Press(_screenClicks.Peek().Name!)) _screenClicks.Dequeue();
    }

    private static Vector2 ControlCentre(Button button)
    {
        var rect = button.Rect;
        if (rect is null) return new Vector2(button.Transform.Position.X, button.Transform.Position.Y);
        var box = rect.ScreenRect;
        return box.Min + box.Size * 0.5f;
    }

    public void Dispose() => _log.Dispose();
}
