using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Bench.Render;

/// <summary>
/// The CPU half of a frame's 3D pass: sorting 2,000 box renderers into instanced batches, with the
/// camera seeing the whole field (nothing to cull) and seeing it as the game does (most of it culled).
/// Allocation must be zero in both.
/// </summary>
[MemoryDiagnoser]
public class RenderQueueBenchmarks
{
    private GameEngine _engine = null!;
    private Camera _gameView = null!;
    private Camera _wholeField = null!;
    private readonly RenderQueue _queue = new();

    [GlobalSetup]
    public void Setup()
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(Path.Combine(Path.GetTempPath(), "driftwell-bench-render")) };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        _engine = new GameEngine(settings, backend);
        _engine.Log.ToConsole = false;
        var materials = Enumerable.Range(0, 4).Select(i => new Material("Colour" + i, new Color(i / 4f, 0.5f, 0.5f))).ToArray();
        _engine.LoadScene("boxes", e =>
        {
            _gameView = AddCamera(e, new Vector3(0, 16, -12), new Vector3(0, 0, 14));
            _wholeField = AddCamera(e, new Vector3(0, 135, 31.2f), new Vector3(0, 0, 31.21f));
            for (var i = 0; i < 2000; i++)
            {
                var box = e.CreateObject("Box");
                box.Transform.Position = new Vector3((i % 50 - 24.5f) * 1.6f, 0.4f, i / 50 * 1.6f);
                box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.61f);
                box.Transform.LocalScale = new Vector3(0.8f);
                box.AddComponent(new MeshRenderer(Mesh.Box(), materials[i % 4]));
            }
        });
        // Let every batch grow to its size, as a running game has long done.
        _queue.Build(_engine, _wholeField);
    }

    private static Camera AddCamera(GameEngine e, Vector3 position, Vector3 target)
    {
        var obj = e.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = MathUtil.LookRotation(target - position);
        return obj.AddComponent<Camera>();
    }

    [Benchmark(Baseline = true)]
    public int WholeFieldInView()
    {
        _queue.Build(_engine, _wholeField);
        return _queue.VisibleCount;
    }

    [Benchmark]
    public int GameViewCullsMost()
    {
        _queue.Build(_engine, _gameView);
        return _queue.VisibleCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
