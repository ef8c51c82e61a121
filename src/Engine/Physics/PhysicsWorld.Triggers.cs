using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Driftwell.Engine;

/// <summary>
/// Trigger touches are found here rather than by the physics library, whose overlap test builds two
/// vertex arrays per touching pair per step (a garbage field under the ship made a frame allocate). The
/// library never makes a contact with a trigger; before each step this pass asks the broad phase which
/// fixtures are near each dynamic body's and runs the library's own distance test on shapes cached per
/// collider, with the same operands in the same order, so a touch begins in the very step it did before.
/// </summary>
public sealed partial class PhysicsWorld
{
    // What the library's overlap test accepts as touching (ten times its float epsilon).
    private const float TouchDistance = 1.1920929E-06f;

    private HashSet<Pair> _triggerTouches = new();
    private HashSet<Pair> _triggerTouchesBefore = new();
    private readonly QueryReportFixtureDelegate _onNearFixture;
    private readonly CollisionFilterDelegate _solidOnly;
    private Fixture? _queried;

    /// <summary>Two fixtures in the order the library would have made their contact.</summary>
    private readonly record struct Pair(Fixture A, Fixture B);

    /// <summary>The library keeps to solid pairs; a pair with a trigger is this pass's.</summary>
    private static bool BothSolid(Fixture a, Fixture b) => !a.IsSensor && !b.IsSensor;

    /// <summary>Tests every pair of a trigger and another fixture near a dynamic body; new touches join the pending ones.</summary>
    private void FindTriggerTouches()
    {
        (_triggerTouchesBefore, _triggerTouches) = (_triggerTouches, _triggerTouchesBefore);
        _triggerTouches.Clear();
        var bodies = _bodies.Items;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body!;
            if (body.BodyType != BodyType.Dynamic) continue;
            body.GetTransform(out var transform);
            var fixtures = body.FixtureList;
            for (var f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                if (fixture.ProxyCount == 0 || fixture.Tag is Collider { HasArea: false }) continue;
                fixture.Shape.ComputeAABB(out var box, ref transform, 0);
                _queried = fixture;
                _world.QueryAABB(_onNearFixture, ref box);
            }
        }
        _queried = null;
    }

    private bool OnNearFixture(Fixture other)
    {
        var self = _queried!;
        if (BothSolid(self, other) || other.Tag is Collider { HasArea: false }) return true;
        if (ReferenceEquals(self.Body, other.Body) || !ShouldCollide(self, other)) return true;
        var pair = Order(self, other);
        // A pair of two dynamic bodies is met from both sides.
        if (_triggerTouches.Contains(pair) || !Overlap(pair)) return true;
        _triggerTouches.Add(pair);
        if (!_triggerTouchesBefore.Contains(pair) && !LibraryTouching(pair)) Note(pair);
        return true;
    }

    private void Note(Pair pair)
    {
        if (pair.A.Tag is Collider a && pair.B.Tag is Collider b) _pending.Add((a, b));
    }

    /// <summary>The library's distance test of the two shapes where their bodies are, with their radii.</summary>
    private static bool Overlap(Pair pair)
    {
        pair.A.Body.GetTransform(out var transformA);
        pair.B.Body.GetTransform(out var transformB);
        var input = new DistanceInput
        {
            ProxyA = DistanceProxyOf(pair.A),
            ProxyB = DistanceProxyOf(pair.B),
            TransformA = transformA,
            TransformB = transformB,
            UseRadii = true,
        };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < TouchDistance;
    }

    private static DistanceProxy DistanceProxyOf(Fixture fixture) =>
        fixture.Tag is Collider collider ? collider.DistanceProxy : new DistanceProxy(fixture.Shape, 0);

    /// <summary>
    /// The library's order: the fixture of the older broad-phase proxy first, swapped when the library
    /// only pairs the two kinds of shape the other way round.
    /// </summary>
    private static Pair Order(Fixture x, Fixture y)
    {
        if (x.Proxies[0].ProxyId > y.Proxies[0].ProxyId) (x, y) = (y, x);
        var typeX = x.Shape.ShapeType;
        var typeY = y.Shape.ShapeType;
        var kept = (typeX >= typeY || (typeX == ShapeType.Edge && typeY == ShapeType.Polygon))
            && (typeY != ShapeType.Edge || typeX != ShapeType.Polygon);
        return kept ? new Pair(x, y) : new Pair(y, x);
    }

    /// <summary>The library's rules for which fixtures meet: a dynamic body among the two, then groups and categories.</summary>
    private static bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Body.BodyType != BodyType.Dynamic && b.Body.BodyType != BodyType.Dynamic) return false;
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != Category.None && (b.CollidesWith & a.CollisionCategories) != Category.None;
    }

    /// <summary>
    /// A solid fixture that just became a trigger may still have the library's touching contact, which
    /// goes at this step: the touch goes on and does not begin again.
    /// </summary>
    private static bool LibraryTouching(Pair pair)
    {
        for (var edge = pair.A.Body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c.IsTouching && ((c.FixtureA == pair.A && c.FixtureB == pair.B) || (c.FixtureA == pair.B && c.FixtureB == pair.A))) return true;
        }
        return false;
    }

    /// <summary>A trigger that just became solid was touching in this pass's last step: the library's new contact is no new touch.</summary>
    private bool WasTriggerTouch(Fixture a, Fixture b) =>
        _triggerTouchesBefore.Count > 0 && (_triggerTouchesBefore.Contains(new Pair(a, b)) || _triggerTouchesBefore.Contains(new Pair(b, a)));
}
