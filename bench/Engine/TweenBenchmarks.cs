/*
 * Measures one engine frame while 1,000 long tweens are running. Setup opens a headless engine,
 * loads a scene with one object per tween and runs 100 frames, so Frame times nothing but
 * RunFrame. Cleanup then disposes the engine and removes the temporary folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Bench.Systems;

/// <summary>A frame with 1,000 running tweens (scale, move, fade): the per-frame cost, which must allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
    private GameEngine _engine = null!;

    private sealed class Fader : Behaviour, IFadable
    {
        public float Alpha { get; set; } = 1;
    }

    [GlobalSetup]
    public void Setup()
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root) };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        _engine = new GameEngine(settings, backend);
        _engine.Log.ToConsole = false;
        _engine.LoadScene("tweens", e =>
        {
            // The remainder spreads the kinds almost evenly: 334 scale, 333 move and 333 fade
            // tweens.
            for (var i = 0; i < 1000; i++)
            {
                var obj = e.CreateObject($"t{i}");
                // Long enough never to end while measured.
                switch (i % 3)
                {
                    case 0: obj.Transform.TweenScale(2f, 1e7f).From(0f); break;
                    case 1: obj.Transform.TweenMove(new Vector3(100, 0, 100), 1e7f).SetEase(Ease.OutQuad); break;
                    default: obj.AddComponent(new Fader()).TweenFade(0f, 1e7f); break;
                }
            }
        });
        // One-time work in the first frames happens here, so it does not count in the measured
        // time or allocations.
        for (var i = 0; i < 100; i++) _engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        // A folder that does not exist is accepted; other deletion errors still surface.
        try { Directory.Delete(_root, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Benchmark(Description = "frame with 1,000 running tweens")]
    public void Frame() => _engine.RunFrame();
}
