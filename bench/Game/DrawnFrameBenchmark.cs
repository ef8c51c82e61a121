using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;
using Driftwell.Game;

namespace Driftwell.Bench.Game;

/// <summary>
/// One drawn frame of the game scene in the Raylib window (uncapped), in steady state: what the frame
/// allocates while the world, the HUD and the text are drawn. Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class DrawnFrameBenchmark
{
    private string _root = "";
    private ScriptedWindowBackend _backend = null!;
    private Engine.Engine _engine = null!;

    [Params("Idle", "Moving")]
    public string State { get; set; } = "Idle";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root), Seed = 42, TargetFrameRate = 0 };
        _backend = new ScriptedWindowBackend();
        _backend.Open(settings);
        _engine = new Engine.Engine(settings, _backend);
        _engine.Log.ToConsole = false;
        var game = DriftwellScene.Load(_engine);
        for (var i = 0; i < 120; i++) _engine.RunFrame();
        if (State == "Moving")
        {
            game.Player.StartGame();
            _backend.SetKeyAxis(new Vector2(1f, 0.2f));
        }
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
