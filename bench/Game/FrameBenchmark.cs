using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Game;

namespace Driftwell.Bench.Game;

/// <summary>
/// One headless frame of the game scene in steady state: waiting at port ("Idle"), and sailing with the
/// stick held ("Moving"), with the camera following and every piece of garbage bobbing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private string _root = "";
    private HeadlessBackend _backend = null!;
    private Engine.Engine _engine = null!;

    [Params("Idle", "Moving")]
    public string State { get; set; } = "Idle";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root), Seed = 42 };
        _backend = new HeadlessBackend();
        _backend.Open(settings);
        _engine = new Engine.Engine(settings, _backend);
        _engine.Log.ToConsole = false;
        var game = DriftwellScene.Load(_engine);
        for (var i = 0; i < 120; i++) _engine.RunFrame();
        if (State == "Moving")
        {
            game.Player.StartGame();
            // Held east: the ship keeps sailing, the camera keeps following.
            _backend.SetKeyAxis(new Vector2(1f, 0.2f));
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
