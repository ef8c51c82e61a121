using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Bench.Render;

/// <summary>
/// The animation phase of a frame with 2,000 bobbing pieces, against the least a frame could do for the
/// same motion: a loop writing each piece's height straight from a sine. Allocation must be zero.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int Pieces = 2000;
    private GameEngine _engine = null!;
    private readonly Transform[] _bare = new Transform[Pieces];
    private readonly float[] _phase = new float[Pieces];
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(Path.Combine(Path.GetTempPath(), "driftwell-bench-animation")) };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        _engine = new GameEngine(settings, backend);
        _engine.Log.ToConsole = false;
        var bob = AnimationClip.VerticalBob(0.15f, 2f);
        _engine.LoadScene("sea", e =>
        {
            for (var i = 0; i < Pieces; i++)
            {
                var piece = e.CreateObject("Piece");
                var model = e.CreateObject("Model", piece.Transform);
                var player = model.AddComponent<AnimationPlayer>();
                player.AddClip(bob);
                player.Play("MoveVertically", 0, i / (float)Pieces);

                _bare[i] = e.CreateObject("Bare").Transform;
                _phase[i] = i / (float)Pieces;
            }
        });
        _engine.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void BareSineLoop()
    {
        _time += 1f / 60f;
        for (var i = 0; i < Pieces; i++)
        {
            var t = _phase[i] + _time / 2f;
            _bare[i].LocalPosition = new Vector3(0, 0.15f * MathF.Sin(2f * MathF.PI * (t - MathF.Floor(t))), 0);
        }
    }

    /// <summary>A whole headless frame: the players are the only things in it that do work.</summary>
    [Benchmark]
    public void EngineFrameWithPlayers() => _engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
