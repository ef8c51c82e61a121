using Driftwell.Engine;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwell.Engine.Platform;
using Driftwell.Game;

namespace Driftwell.Bench.Game;

/// <summary>
/// One frame of the game scene in steady state, on the back-end a subclass gives: waiting at port
/// ("Idle"), and sailing laps round the middle of the garbage field ("Moving"), with the camera following
/// and every piece of garbage bobbing. The lap is steered from where the ship is, so however many frames
/// a run takes, the ship stays over the field and the frame always has the field in view.
/// </summary>
[MemoryDiagnoser]
public abstract class SteadyGameFrame
{
    /// <summary>The lap's radius: well inside the field, which reaches 20 units from its middle.</summary>
    private const float LapRadius = 6f;

    private const float FieldHalfSize = 20f;

    private string _root = "";
    private IPlatformBackend _backend = null!;
    private GameEngine _engine = null!;
    private Transform? _ship;

    [Params("Idle", "Moving")]
    public string State { get; set; } = "Idle";

    protected abstract IPlatformBackend CreateBackend();

    /// <summary>Holds the keyboard's steering axis from the next frame on.</summary>
    protected abstract void Steer(Vector2 axis);

    /// <summary>The frame-rate cap; 0 draws uncapped.</summary>
    protected virtual int TargetFrameRate => 60;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root), Seed = 42, TargetFrameRate = TargetFrameRate };
        _backend = CreateBackend();
        _backend.Open(settings);
        _engine = new GameEngine(settings, _backend);
        _engine.Log.ToConsole = false;
        var game = DriftwellScene.Load(_engine);
        for (var i = 0; i < 120; i++) _engine.RunFrame();
        if (State == "Moving")
        {
            game.Player.StartGame();
            _ship = game.Player.Transform;
        }
        // Past every start-up tween and the first frames of each new list; sailing, out of port onto the lap.
        for (var i = 0; i < 900; i++) Frame();
        CheckOverTheField("after the set-up");
    }

    [Benchmark]
    public void Frame()
    {
        if (_ship is not null) Steer(RoundTheField(_ship.Position));
        _engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CheckOverTheField("after the run");
        _engine.Dispose();
        _backend.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The stick a player would hold to sail anticlockwise round the field's middle: along the lap, turned
    /// inward when outside it and outward when inside, so the ship comes onto the lap from wherever it is.
    /// </summary>
    private static Vector2 RoundTheField(Vector3 ship)
    {
        var offset = new Vector2(ship.X, ship.Z);
        var distance = offset.Length();
        if (distance < 0.01f) return Vector2.UnitY;
        var outward = offset / distance;
        var along = new Vector2(-outward.Y, outward.X);
        return Vector2.Normalize(along + outward * ((LapRadius - distance) / LapRadius));
    }

    private void CheckOverTheField(string when)
    {
        if (_ship is null) return;
        var p = _ship.Position;
        if (MathF.Abs(p.X) > FieldHalfSize || MathF.Abs(p.Z) > FieldHalfSize)
            throw new InvalidOperationException($"The ship left the garbage field {when}: it is at ({p.X:0.0}, {p.Z:0.0}).");
    }
}
