using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Bench.Game;

/// <summary>
/// What one piece of a sea costs the scene's root list, next to a scene of 1,000 to 32,000 roots: a root
/// made with a child (as a template with a model is), and a root destroyed at the end of the frame,
/// either the one just made or the oldest of the scene. The peer does, on a plain list of as many roots,
/// the list work the scene did before its roots kept their index: an add per object (the child went in
/// at the root and out again) and a search-and-shift removal per object that leaves the root list.
/// </summary>
[MemoryDiagnoser]
public class SceneRootsBenchmark
{
    private const int Pieces = 100;

    private readonly Queue<GameObject> _byAge = new();
    private readonly Stack<GameObject> _made = new();
    private readonly List<object> _plainRoots = new();
    private readonly Queue<object> _plainByAge = new();
    private readonly Stack<object> _plainMade = new();
    private string _root = "";
    private GameEngine _engine = null!;

    [Params(1_000, 2_000, 4_000, 8_000, 16_000, 32_000)]
    public int Roots { get; set; }

    [Params("newest", "oldest")]
    public string Destroyed { get; set; } = "newest";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root) };
        _engine = new GameEngine(settings, new HeadlessBackend());
        _engine.Log.ToConsole = false;
        for (var i = 0; i < Roots; i++)
        {
            var piece = _engine.CreateObject("piece");
            _engine.CreateObject("model", piece.Transform);
            _byAge.Enqueue(piece);
            var plain = new object();
            _plainRoots.Add(plain);
            _plainByAge.Enqueue(plain);
        }
        _engine.EndFrame();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Pieces, Description = "plain list: add, remove by search")]
    public int PlainListRemove()
    {
        var oldest = Destroyed == "oldest";
        for (var i = 0; i < Pieces; i++)
        {
            var piece = new object();
            var model = new object();
            _plainRoots.Add(piece);
            _plainRoots.Add(model);
            _plainRoots.Remove(model);
            if (oldest) _plainByAge.Enqueue(piece);
            else _plainMade.Push(piece);
        }
        for (var i = 0; i < Pieces; i++) _plainRoots.Remove(oldest ? _plainByAge.Dequeue() : _plainMade.Pop());
        return _plainRoots.Count;
    }

    [Benchmark(OperationsPerInvoke = Pieces, Description = "scene: make root and child, destroy")]
    public int SceneMakeAndDestroy()
    {
        var oldest = Destroyed == "oldest";
        for (var i = 0; i < Pieces; i++)
        {
            var piece = _engine.CreateObject("piece");
            _engine.CreateObject("model", piece.Transform);
            if (oldest) _byAge.Enqueue(piece);
            else _made.Push(piece);
        }
        for (var i = 0; i < Pieces; i++) _engine.Destroy(oldest ? _byAge.Dequeue() : _made.Pop());
        _engine.EndFrame();
        return _byAge.Count + _made.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
