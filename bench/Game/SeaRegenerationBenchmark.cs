using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Game;

namespace Driftwell.Bench.Game;

/// <summary>
/// The end of a trip over a sea of about 5,000 pieces (100 a row at half chance over 202 x 202, as the
/// big-sea window run): the frame in which the level generator clears the sea and fills it anew, next to
/// an ordinary frame of the same scene, headless. The goal is one frame budget, 16.7 ms. Besides the
/// back-to-back row, the settled rows start each regeneration from a sea that has sat for a second (every
/// piece grown, its collider full size), as at the end of a trip, and time that frame and the one after
/// it, where the new pieces' colliders first grow.
/// </summary>
[MemoryDiagnoser]
public class SeaRegenerationBenchmark
{
    private string _root = "";
    private GameEngine _engine = null!;
    private DriftwellGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root), Seed = 42 };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        _engine = new GameEngine(settings, backend);
        _engine.Log.ToConsole = false;
        _game = DriftwellScene.Load(_engine, c =>
        {
            c.objectsPerRow = 100;
            c.spawnChance = 0.5f;
        });
        // Before the generator's start, which makes the first sea.
        _game.Level.spawnArea = new Vector2(-100f, 100f);
        for (var i = 0; i < 120; i++) _engine.RunFrame();
        var pieces = _game.Level.spawnedObjects.Count;
        if (pieces < 4_500 || pieces > 5_500)
            throw new InvalidOperationException($"The sea has {pieces} pieces, not about 5,000.");
    }

    [Benchmark(Baseline = true, Description = "frame of a 5,000-piece sea")]
    public void Frame() => _engine.RunFrame();

    [Benchmark(Description = "frame that regenerates it")]
    public int RegeneratingFrame()
    {
        _game.Level.Regenerate();
        _engine.RunFrame();
        return _game.Level.spawnedObjects.Count;
    }

    /// <summary>A second of frames: the last regeneration's pieces have grown and settled.</summary>
    private void Settle()
    {
        for (var i = 0; i < 60; i++) _engine.RunFrame();
    }

    [IterationSetup(Target = nameof(RegeneratingFrameFromSettledSea))]
    public void SettleBeforeRegenerating() => Settle();

    [Benchmark(Description = "frame that regenerates a settled sea")]
    [InvocationCount(1)]
    public int RegeneratingFrameFromSettledSea() => RegeneratingFrame();

    [IterationSetup(Target = nameof(FrameAfterRegenerating))]
    public void RegenerateSettledSea()
    {
        Settle();
        RegeneratingFrame();
    }

    [Benchmark(Description = "the frame after it")]
    [InvocationCount(1)]
    public void FrameAfterRegenerating() => _engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
