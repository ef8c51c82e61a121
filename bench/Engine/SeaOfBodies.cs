using System.Numerics;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Driftwell.Bench.Systems;

/// <summary>
/// The benchmark scene: a grid of floating bodies, each held near its home by a spring (so they move
/// forever without meeting), built once through the engine and once on a bare physics world.
/// </summary>
internal static class SeaOfBodies
{
    public const int Count = 1000;
    public const float Step = 0.02f;
    public const float Spacing = 3f;
    public const float Stiffness = 4f;
    public const float Radius = 0.5f;
    public const float Drag = 0.1f;

    public static Vector3 Home(int i) => new((i % 32) * Spacing, 0, (i / 32) * Spacing);

    public static Vector3 StartVelocity(int i) => new(MathF.Sin(i) * 2, 0, MathF.Cos(i) * 2);

    /// <summary>The engine's object: a behaviour that pulls its body home each step and reads it each frame.</summary>
    public sealed class Float : Behaviour
    {
        private Rigidbody _body = null!;
        public Vector3 HomePosition;
        public float Distance;

        protected internal override void Start() => _body = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate() => _body.AddForce((HomePosition - _body.Position) * Stiffness);

        protected internal override void Update() => Distance = Vector3.DistanceSquared(Transform.Position, HomePosition);
    }

    public static GameEngine BuildEngine(string root)
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root), HeadlessFrameDuration = Step };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        engine.LoadScene("sea", e =>
        {
            for (var i = 0; i < Count; i++)
            {
                var obj = e.CreateObject($"float {i}");
                obj.Transform.Position = Home(i);
                obj.AddComponent(new CircleCollider { Radius = Radius });
                obj.AddComponent(new Rigidbody { Mass = 1, LinearDrag = Drag, Velocity = StartVelocity(i) });
                obj.AddComponent(new Float { HomePosition = Home(i) });
            }
        });
        return engine;
    }

    /// <summary>The same bodies on a bare world: what the physics step alone costs.</summary>
    public static (World World, Body[] Bodies) BuildBare()
    {
        var world = new World(AVector2.Zero);
        var bodies = new Body[Count];
        for (var i = 0; i < Count; i++)
        {
            var home = Home(i);
            var body = world.CreateBody(new AVector2(home.X, home.Z), 0, BodyType.Dynamic);
            body.SleepingAllowed = false;
            body.LinearDamping = Drag;
            body.AngularDamping = 0.05f;
            body.CreateCircle(Radius, 1f);
            body.Mass = 1;
            var v = StartVelocity(i);
            body.LinearVelocity = new AVector2(v.X, v.Z);
            bodies[i] = body;
        }
        return (world, bodies);
    }
}
