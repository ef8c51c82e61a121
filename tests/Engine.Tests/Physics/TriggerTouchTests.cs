using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using static Driftwell.Engine.Tests.Physics.PhysicsScene;

namespace Driftwell.Engine.Tests.Physics;

/// <summary>
/// Touches of triggers are found by the engine's own pass, not by the physics library: they must begin
/// exactly where the library's overlap test says the shapes meet, and a collider turning trigger or
/// solid while it touches goes on touching.
/// </summary>
public sealed class TriggerTouchTests
{
    public static TheoryData<string, float, float, float> Boundaries => new()
    {
        // Shape of the trigger, its scale, the ship's radius, the direction (degrees) the ship comes from.
        { "circle", 1f, 0.5f, 0f },
        { "circle", 1f, 0.45f, 37f },
        { "circle", 2.5f, 0.3f, 200f },
        { "box", 1f, 0.5f, 0f },
        { "box", 1f, 0.45f, 45f },
        { "box", 0.4f, 0.5f, 301f },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void TouchBegins_ExactlyWhereTheLibrarysOverlapTestSaysTheShapesMeet(string shape, float scale, float radius, float direction)
    {
        using var t = NewEngine();
        var lines = new List<string>();
        Rigidbody ship = null!;
        Collider trigger = null!;
        t.Engine.LoadScene("test", e =>
        {
            var piece = e.CreateObject("piece");
            piece.Tag = "Collectible";
            piece.Transform.Position = new Vector3(1f, 0f, -2f);
            piece.Transform.Rotation = MathUtil.FromHeading(20f);
            trigger = shape == "box"
                ? piece.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 1f, 0.8f), IsTrigger = true })
                : piece.AddComponent(new CircleCollider { Radius = 0.5f, IsTrigger = true });
            piece.AddComponent(new ContactLog { Lines = lines });
            ship = Ship(e, lines, new Vector3(30f, 0f, 30f), Vector3.Zero, radius);
        });
        t.Frames(1);
        // Grown after its first step, so the shape the pass tests is a reshaped one.
        trigger.Transform.LocalScale = new Vector3(scale);
        t.Frames(1);

        var (sin, cos) = MathF.SinCos(direction * MathUtil.Deg2Rad);
        var way = new Vector3(cos, 0f, sin);
        var meetings = 0;
        var misses = 0;
        // Steps of about a float's spacing at this distance, across the point where the shapes meet.
        var far = Far(t, ship, trigger, way);
        for (var i = 0; i < 400; i++)
        {
            var d = far - i * 0.0000005f;
            ship.Position = trigger.Transform.Position + way * d;
            lines.Clear();
            t.Frames(1);
            var library = LibraryOverlap(ship.GetComponent<CircleCollider>()!, trigger);
            Assert.True(library == (lines.Count == 2), $"at {d:R} the library says {library}, the engine reported {lines.Count} lines");
            if (library) meetings++;
            else misses++;
            // Away again so that the next probe is a new touch.
            ship.Position = new Vector3(30f, 0f, 30f);
            t.Frames(1);
        }
        Assert.True(meetings > 0 && misses > 0, $"the probes did not cross the boundary: {meetings} met, {misses} missed");
    }

    /// <summary>Just outside where the library first reports a touch along <paramref name="way"/>, found by halving.</summary>
    private static float Far(TestEngine t, Rigidbody ship, Collider trigger, Vector3 way)
    {
        float inside = 0f, outside = 5f;
        for (var i = 0; i < 40; i++)
        {
            var mid = (inside + outside) / 2f;
            ship.Position = trigger.Transform.Position + way * mid;
            t.Frames(1);
            if (LibraryOverlap(ship.GetComponent<CircleCollider>()!, trigger)) inside = mid;
            else outside = mid;
        }
        ship.Position = new Vector3(30f, 0f, 30f);
        t.Frames(1);
        return outside + 200 * 0.0000005f;
    }

    private static bool LibraryOverlap(Collider a, Collider b)
    {
        var fa = a.Fixture!;
        var fb = b.Fixture!;
        fa.Body.GetTransform(out var xfA);
        fb.Body.GetTransform(out var xfB);
        return Collision.TestOverlap(fa.Shape, 0, fb.Shape, 0, ref xfA, ref xfB);
    }

    /// <summary>A still ship over a 3 x 3 buoy at the origin, after the first step (in which they began touching).</summary>
    private static (List<string> Lines, Rigidbody Ship, BoxCollider Box) ShipOnABuoy(TestEngine t, Vector3 shipAt, bool trigger)
    {
        var lines = new List<string>();
        Rigidbody ship = null!;
        BoxCollider box = null!;
        t.Engine.LoadScene("test", e =>
        {
            ship = Ship(e, lines, shipAt, Vector3.Zero);
            box = Box(e, lines, "buoy", "Collectible", Vector3.Zero, new Vector3(3, 1, 3), trigger);
        });
        t.Frames(1);
        return (lines, ship, box);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ColliderTurningTriggerOrSolid_WhileTouching_StaysOneTouch_AndActsAsItsNewKind(bool startsAsTrigger)
    {
        using var t = NewEngine();
        var (lines, ship, box) = ShipOnABuoy(t, Vector3.Zero, startsAsTrigger);
        Assert.Equal(2, lines.Count);

        box.IsTrigger = !startsAsTrigger;
        t.Frames(3);
        Assert.Equal(2, lines.Count);

        // Now solid, the box pushes the ship out; now a trigger, it lets the ship be.
        t.Frames(60);
        var pushedOut = MathF.Max(MathF.Abs(ship.Position.X), MathF.Abs(ship.Position.Z)) > 1.9f;
        Assert.Equal(startsAsTrigger, pushedOut);

        ship.Position = new Vector3(10, 0, 0);
        t.Frames(2);
        ship.Position = new Vector3(0.2f, 0, 0.1f);
        t.Frames(1);
        Assert.Equal(4, lines.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ColliderScaledToNothing_TouchesNothing_AndGrownAgain_TouchesAnew(bool trigger)
    {
        using var t = NewEngine();
        var (lines, ship, box) = ShipOnABuoy(t, new Vector3(0, 0, 1.9f), trigger);
        Assert.Equal(2, lines.Count);

        box.Transform.LocalScale = Vector3.Zero;
        t.Frames(2);
        ship.Position = new Vector3(0.3f, 0, 0.2f);
        ship.Velocity = Vector3.Zero;
        t.Frames(5);
        Assert.Equal(2, lines.Count);
        Assert.Equal(new Vector3(0.3f, 0, 0.2f), ship.Position);

        box.Transform.LocalScale = Vector3.One;
        t.Frames(1);
        Assert.Equal(4, lines.Count);
    }

    [Fact]
    public void TriggerMovedWhileScaledToNothing_GrowsWhereItNowIs()
    {
        using var t = NewEngine();
        var (lines, _, box) = ShipOnABuoy(t, Vector3.Zero, trigger: true);
        void MovedWhileNothing(Vector3 to, int frames)
        {
            box.Transform.LocalScale = Vector3.Zero;
            t.Frames(2);
            box.Transform.Position = to;
            t.Frames(2);
            box.Transform.LocalScale = Vector3.One;
            t.Frames(frames);
        }

        // Out from under the ship while it is nothing: grown there, it does not touch the ship again.
        MovedWhileNothing(new Vector3(10, 0, 0), 3);
        Assert.Equal(2, lines.Count);

        // Back under the ship while it is nothing: grown, it touches it anew.
        MovedWhileNothing(new Vector3(0.5f, 0, 0), 1);
        Assert.Equal(4, lines.Count);
    }
}
