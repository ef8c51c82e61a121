using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Driftwell.Bench.Systems;

/// <summary>
/// One headless frame of 1,000 objects, each with a behaviour (a physics-step call and a frame call), a
/// rigid body and a collider, with exactly one physics step per frame; next to the bare physics world
/// stepping the same bodies under the same forces. The difference is what the engine adds: its calls
/// into behaviours, keeping bodies and transforms in step, and contact bookkeeping. Steady state (after
/// warm-up) must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
    private GameEngine _engine = null!;
    private World _world = null!;
    private Body[] _bodies = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = SeaOfBodies.BuildEngine(_root);
        // An empty message queue and a finished tween are part of every real frame too.
        _engine.SendMessageToObject("float 0", "Nothing", "");
        _engine.Tweens.DelayedCall(0.1f, static () => { });
        for (var i = 0; i < 200; i++) _engine.RunFrame();
        (_world, _bodies) = SeaOfBodies.BuildBare();
        for (var i = 0; i < 200; i++) BareStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Benchmark(Baseline = true, Description = "bare World.Step, same bodies and forces")]
    public void BareStep()
    {
        var bodies = _bodies;
        for (var i = 0; i < bodies.Length; i++)
        {
            var home = SeaOfBodies.Home(i);
            var p = bodies[i].Position;
            bodies[i].ApplyForce(new AVector2((home.X - p.X) * SeaOfBodies.Stiffness, (home.Z - p.Y) * SeaOfBodies.Stiffness));
        }
        _world.Step(SeaOfBodies.Step);
    }

    [Benchmark(Description = "engine frame: 1,000 behaviours and bodies")]
    public void EngineFrame() => _engine.RunFrame();
}
