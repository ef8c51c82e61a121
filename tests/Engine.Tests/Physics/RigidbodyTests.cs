/*
 * Checks how a Rigidbody turns, moves, collides and leaves the simulation, using engines that
 * advance 0.02 seconds a frame, so 50 frames make one second. Body loads a scene with a single
 * round body and lets the test adjust it before the first step. Driver applies forces or turns
 * from inside the fixed step, while the collision tests build their own scenes. Expected values
 * come from plain mechanics, with tolerances for rounding in the solver.
 */
using System.Numerics;
using static Driftwell.Engine.Tests.Physics.PhysicsScene;

namespace Driftwell.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The setup callback runs last, inside the scene load, so it can override what is set here and
    /// takes effect before the first step. Angular drag is zero so that a turn rate stays constant;
    /// linear drag keeps its default.
    /// </summary>
    private static Rigidbody Body(TestEngine t, Vector3 position, Action<Rigidbody>? setup = null)
    {
        Rigidbody body = null!;
        t.Engine.LoadScene("test", e =>
        {
            var obj = e.CreateObject("body");
            obj.Transform.Position = position;
            obj.AddComponent(new CircleCollider { Radius = 0.5f });
            body = obj.AddComponent(new Rigidbody { AngularDrag = 0 });
            setup?.Invoke(body);
        });
        return body;
    }

    /// <summary>Samples every call that drives the body, in fixed steps, as the game does.</summary>
    private sealed class Driver : Behaviour
    {
        public Action<Rigidbody> Step = null!;

        /// <summary>
        /// The body is looked up on the driver's own object, so a Driver must be added to an object
        /// that has a Rigidbody.
        /// </summary>
        protected internal override void FixedUpdate() => Step(GetComponent<Rigidbody>()!);
    }

    [Theory]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void PositiveTurnRate_TurnsForwardFromZTowardX(float degreesPerSecond, float forwardX, float forwardZ)
    {
        using var t = NewEngine();
        var body = Body(t, Vector3.Zero, b => b.AngularVelocity = degreesPerSecond);
        // One second of turning: 90 degrees a second takes forward from (0, 0, 1) to (1, 0, 0),
        // and -90 takes it to (-1, 0, 0).
        t.Frames(50);
        var forward = body.Transform.Forward;
        Assert.Equal(forwardX, forward.X, 2);
        Assert.Equal(forwardZ, forward.Z, 2);
        Assert.Equal(degreesPerSecond, body.AngularVelocity, 3);
    }

    [Fact]
    public void MoveRotation_TurnsBodyAndTransformToThatHeading_AndImpulseAlongForwardMovesThere()
    {
        using var t = NewEngine();
        var body = Body(t, Vector3.Zero, b => b.Mass = 2);
        var turned = false;
        body.GameObject.AddComponent(new Driver
        {
            Step = rb =>
            {
                // FixedUpdate comes round on later steps too. Without this guard the impulse would
                // be added again each time and the final speed would be far above 2.
                if (turned) return;
                turned = true;
                rb.MoveRotation(MathUtil.FromHeading(30));
                Assert.Equal(30, MathUtil.HeadingDegrees(rb.Rotation), 3);
                // Uses the rotation just set, within the same step, so the impulse points along
                // heading 30 and not along the old forward. That relies on MoveRotation being
                // visible to readers at once, which the assertion above checks.
                rb.AddImpulse(Vector3.Transform(Vector3.UnitZ, rb.Rotation) * 4);
            },
        });
        t.Frames(50);
        Assert.Equal(30, MathUtil.HeadingDegrees(body.Transform.Rotation), 3);
        // Impulse 4 on mass 2: 2 units a second along the heading, for one second.
        var expected = 2 * new Vector3(MathF.Sin(30 * MathUtil.Deg2Rad), 0, MathF.Cos(30 * MathUtil.Deg2Rad));
        // Sine of 30 degrees is 0.5, so X ends near 1 and Z near 1.73.
        Assert.Equal(expected.X, body.Transform.Position.X, 2);
        Assert.Equal(expected.Z, body.Transform.Position.Z, 2);
        Assert.Equal(2, body.Velocity.Length(), 3);
    }

    [Fact]
    public void ForceOverOneSecond_GivesForceOverMassOfSpeed()
    {
        using var t = NewEngine();
        var body = Body(t, Vector3.Zero, b => b.Mass = 4);
        // Each step adds 8 / 4 * 0.02 = 0.04 to the X speed, which makes 2 after 50 steps. The 5
        // along Y must leave no trace, since bodies move in the XZ plane only.
        body.GameObject.AddComponent(new Driver { Step = rb => rb.AddForce(new Vector3(8, 5, 0)) });
        t.Frames(50);
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity, new VectorTolerance(1e-3f));
    }

    [Fact]
    public void Drag_SlowsTheBodyDown()
    {
        using var t = NewEngine();
        var free = Body(t, Vector3.Zero, b => b.Velocity = new Vector3(0, 0, 10));
        t.Frames(50);
        // A second engine keeps the two bodies, which start at the same point, from touching each
        // other.
        using var t2 = NewEngine();
        var dragged = Body(t2, Vector3.Zero, b => { b.Velocity = new Vector3(0, 0, 10); b.LinearDrag = 1; });
        t2.Frames(50);
        Assert.Equal(10, free.Velocity.Z, 3);
        // Drag 1 over one second leaves about 10 / e = 3.7. The range is wide enough for different
        // ways of integrating drag in steps.
        Assert.InRange(dragged.Velocity.Z, 3f, 4.5f);
    }

    [Fact]
    public void TransformMovedByCode_TeleportsTheBody_KeepingItsVelocityAndHeight()
    {
        using var t = NewEngine();
        var body = Body(t, new Vector3(0, 2, 0), b => b.Velocity = new Vector3(1, 0, 0));
        t.Frames(10);
        // Ten steps of 0.02 seconds at speed 1 give 0.2.
        Assert.Equal(0.2f, body.Position.X, 3);
        Assert.Equal(2, body.Transform.Position.Y);

        body.Transform.Position = new Vector3(10, 2, 5);
        // Read before another frame runs: the body must report the transform's new place
        // immediately, not after the next step.
        Assert.Equal(new Vector3(10, 2, 5), body.Position);
        t.Frames(10);
        // The 0.2 travelled after the jump shows that the old velocity carried on from the new
        // place.
        Assert.Equal(10.2f, body.Transform.Position.X, 3);
        Assert.Equal(5, body.Transform.Position.Z, 3);
        Assert.Equal(2, body.Transform.Position.Y);
        Assert.Equal(new Vector3(1, 0, 0), body.Velocity);
    }

    [Fact]
    public void KinematicBody_IsNotPushedByADynamicOne()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        Rigidbody wall = null!;
        Rigidbody ship = null!;
        t.Engine.LoadScene("test", e =>
        {
            ship = Ship(e, lines, Vector3.Zero, new Vector3(0, 0, 5));
            var obj = e.CreateObject("wall");
            obj.Transform.Position = new Vector3(0, 0, 2);
            obj.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 1) });
            // The tiny mass makes the test strict: if the wall answered to contacts like a dynamic
            // body, the ship would easily shove it away.
            wall = obj.AddComponent(new Rigidbody { IsKinematic = true, Mass = 0.01f });
        });
        t.Frames(60);
        Assert.Equal(new Vector3(0, 0, 2), wall.Position);
        // The wall's near face is at 2 - 0.5 = 1.5, so a ship of radius 0.5 is stopped with its
        // centre near 1. The range leaves room for slight overlap or rebound.
        Assert.InRange(ship.Position.Z, 0.9f, 1.05f);
        // Only the ship carries a ContactLog, so one touch gives one line; a second would mean
        // that the contact had begun again.
        Assert.Single(lines);
    }

    [Fact]
    public void FrozenRotation_IsNotTurnedByAnOffCentreHit()
    {
        using var t = NewEngine();
        Rigidbody free = null!, frozen = null!;
        t.Engine.LoadScene("test", e =>
        {
            // The two pairs stand 10 apart on X, so neither bullet can disturb the other target.
            foreach (var (name, x, freeze) in new[] { ("free", 0f, false), ("frozen", 10f, true) })
            {
                var target = e.CreateObject(name);
                target.Transform.Position = new Vector3(x, 0, 2);
                target.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 0.5f) });
                var rb = target.AddComponent(new Rigidbody { FreezeRotation = freeze, AngularDrag = 0 });
                if (freeze) frozen = rb; else free = rb;
                var bullet = e.CreateObject(name + "-bullet");
                // The target reaches 1 to each side of its centre, so a hit at 0.8 lands near the
                // edge and gives a strong turning push.
                bullet.Transform.Position = new Vector3(x + 0.8f, 0, 0);
                bullet.AddComponent(new CircleCollider { Radius = 0.2f });
                bullet.AddComponent(new Rigidbody { Velocity = new Vector3(0, 0, 10), Mass = 5 });
            }
        });
        // The bullet covers the 1.55 to the target's face in about 0.16 seconds, so 0.6 seconds
        // include the hit and its effect.
        t.Frames(30);
        Assert.NotEqual(0, MathUtil.HeadingDegrees(free.Rotation), 1);
        Assert.Equal(0, MathUtil.HeadingDegrees(frozen.Rotation), 3);
        Assert.True(frozen.Velocity.Z > 1, "the hit still pushes a body whose rotation is frozen");
    }

    [Fact]
    public void DisabledBody_LeavesTheSimulation_AndItsColliderBecomesStatic()
    {
        using var t = NewEngine();
        var body = Body(t, Vector3.Zero, b => b.Velocity = new Vector3(1, 0, 0));
        var collider = body.GetComponent<CircleCollider>()!;
        t.Frames(5);
        Assert.Same(body, collider.AttachedRigidbody);

        body.Enabled = false;
        // Taken after disabling, so any later movement must come from a body that is still being
        // simulated.
        var stoppedAt = body.Transform.Position;
        t.Frames(10);
        Assert.Equal(stoppedAt, body.Transform.Position);
        Assert.Equal(0, t.Engine.Physics.BodyCount);
        Assert.Null(collider.AttachedRigidbody);
        // The collider stays registered although no body is counted, which is what makes it
        // static.
        Assert.Equal(1, t.Engine.Physics.ColliderCount);

        body.Enabled = true;
        t.Frames(10);
        // The velocity of 1 survived being disabled: ten more steps add 0.2 without it being set
        // again.
        Assert.Equal(stoppedAt.X + 0.2f, body.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NonPositiveMass_IsRefused(float mass)
    {
        using var t = NewEngine();
        var body = Body(t, Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
    }

    /// <summary>
    /// Compares by distance, so an error on one axis counts together with errors on the others. The
    /// constant hash keeps the contract that vectors judged equal share a hash code.
    /// </summary>
    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
