using Driftwell.Engine;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwell.Engine.Platform;
using Driftwell.Game;

namespace Driftwell.Bench.Game;

/// <summary>
/// One frame of the game scene in steady state, on the back-end a subclass gives: waiting at port
/// ("Idle"), and sailing with the stick held ("Moving"), with the camera following and every piece of
/// garbage bobbing.
/// </summary>
[MemoryDiagnoser]
public abstract class SteadyGameFrame
{
    private string _root = "";
    private IPlatformBackend _backend = null!;
    private GameEngine _engine = null!;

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
            // Held east: the ship keeps sailing, the camera keeps following.
            Steer(new Vector2(1f, 0.2f));
        }
        // Past every start-up tween and the first frames of each new list.
        for (var i = 0; i < 600; i++) _engine.RunFrame();
    }

    [Benchmark]
    public void Frame() => _engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _backend.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
