/*
 * Checks which touches between colliders are reported, to whom and how often. Each test builds a
 * scene of ships and boxes, runs frames, and compares the shared list that contact handlers write
 * to. A line reads "receiver>other#tag of the other", so one touch between two listening objects
 * gives two lines. Most comparisons sort the lines first, because the order in which the two sides
 * hear of a touch is left open.
 */
using System.Numerics;
using static Driftwell.Engine.Tests.Physics.PhysicsScene;

namespace Driftwell.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void SailingThroughTriggers_ReportsEachTouchOnceToBothObjects_WithTheOtherObjectsTag()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        t.Engine.LoadScene("test", e =>
        {
            Ship(e, lines, new Vector3(0, 0, -3), new Vector3(0, 0, 5));
            Box(e, lines, "part", "Line", new Vector3(0, 0, 0), new Vector3(2, 1, 0.5f));
            Box(e, lines, "port", "Respawn", new Vector3(0, 0, 4), new Vector3(2, 1, 2));
        });
        t.Frames(150);
        // Unsorted on purpose: the ship meets the part at z = 0 before the port at z = 4, and its
        // own reports must keep that order.
        Assert.Equal(["ship>part#Line", "ship>port#Respawn"], lines.Where(l => l.StartsWith("ship>")));
        Assert.Equal(["part>ship#Player", "port>ship#Player", "ship>part#Line", "ship>port#Respawn"], lines.Order());
    }

    [Fact]
    public void BodiesThatStayTouching_AreReportedOnce_AndAgainOnlyAfterTheyParted()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        Rigidbody ship = null!;
        t.Engine.LoadScene("test", e =>
        {
            ship = Ship(e, lines, Vector3.Zero, Vector3.Zero);
            Box(e, lines, "buoy", "Collectible", Vector3.Zero, new Vector3(3, 1, 3));
        });
        t.Frames(50);
        // One touch seen from both sides; 50 frames of overlap add nothing more.
        Assert.Equal(2, lines.Count);

        // The buoy reaches x = 1.5 and the ship's radius is 0.5, so they part once the ship is
        // past x = 2. The same number of frames at the opposite speed brings it back for a second
        // touch, making four lines.
        ship.Velocity = new Vector3(10, 0, 0);
        t.Frames(50);
        ship.Velocity = new Vector3(-10, 0, 0);
        t.Frames(50);
        Assert.Equal(["buoy>ship#Player", "buoy>ship#Player", "ship>buoy#Collectible", "ship>buoy#Collectible"], lines.Order());
    }

    [Fact]
    public void SwitchedOffCollider_ReportsNothing_AndSwitchedOnWhileOverlapping_IsANewTouch()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        BoxCollider port = null!;
        t.Engine.LoadScene("test", e =>
        {
            Ship(e, lines, Vector3.Zero, Vector3.Zero);
            port = Box(e, lines, "port", "Respawn", Vector3.Zero, new Vector3(3, 1, 3));
            port.Enabled = false;
        });
        t.Frames(20);
        Assert.Empty(lines);
        // A collider that has been off since the scene was built is attached to no body.
        Assert.Null(port.AttachedRigidbody);

        port.Enabled = true;
        t.Frames(20);
        Assert.Equal(["port>ship#Player", "ship>port#Respawn"], lines.Order());

        // Switching off ends the touch although neither object moved, so switching on again counts
        // as new: two touches with two lines each make four.
        port.Enabled = false;
        t.Frames(5);
        port.Enabled = true;
        t.Frames(5);
        Assert.Equal(4, lines.Count);
    }

    [Fact]
    public void StaticCollidersDestroyedAndMadeAgain_CollideWhereTheNewOnesAre_AsTheNewObjects()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        var old = new List<GameObject>();
        t.Engine.LoadScene("test", e =>
        {
            for (var i = 0; i < 3; i++) old.Add(Box(e, lines, $"old{i}", "Old", new Vector3(4 * i, 0, 0), new Vector3(1, 1, 1)).GameObject);
        });
        t.Frames(2);
        // Destroyed objects go at the end of a frame, so the frame after this loop has to run
        // before the new boxes are made.
        foreach (var obj in old) t.Engine.Destroy(obj);
        t.Frames(1);
        // The new pieces take the bodies the old ones left; the ship starts where an old piece was.
        for (var i = 0; i < 3; i++) Box(t.Engine, lines, $"new{i}", "New", new Vector3(4 * i, 0, 10), new Vector3(1, 1, 1));
        // The ship starts inside the spot of old0 and sails along x = 0. Only new0 lies in its
        // way, from z = 9.5 to 10.5; new1 and new2 are at x = 4 and 8. A shape left behind at z =
        // 0 would add a line at once.
        Ship(t.Engine, lines, new Vector3(0, 0, 0), new Vector3(0, 0, 5));
        t.Frames(150);

        Assert.Equal(["ship>new0#New"], lines.Where(l => l.StartsWith("ship>")));
        Assert.Equal(["new0>ship#Player", "ship>new0#New"], lines.Order());
    }

    [Fact]
    public void ColliderOfAnInactiveObject_DoesNotCollide()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        BoxCollider buoy = null!;
        t.Engine.LoadScene("test", e =>
        {
            Ship(e, lines, Vector3.Zero, Vector3.Zero);
            buoy = Box(e, lines, "buoy", "Collectible", Vector3.Zero, new Vector3(3, 1, 3), trigger: false);
            buoy.GameObject.SetActive(false);
        });
        t.Frames(20);
        Assert.Empty(lines);
        // The ship's collider alone is counted: that of an inactive object is not in the physics
        // world.
        Assert.Equal(1, t.Engine.Physics.ColliderCount);

        buoy.GameObject.SetActive(true);
        t.Frames(2);
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void HandlerSwitchingOffAnotherCollider_DropsThatCollidersTouchOfTheSameStep()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        var boxes = new List<BoxCollider>();
        t.Engine.LoadScene("test", e =>
        {
            var ship = Ship(e, lines, Vector3.Zero, Vector3.Zero);
            // Whichever box the ship hears of first, it switches the other one off.
            ship.GetComponent<ContactLog>()!.OnContact = other =>
            {
                foreach (var box in boxes)
                    if (box.GameObject != other) box.Enabled = false;
            };
            // The boxes cover x from -1 to 0 and from 0 to 1, so a ship of radius 0.5 at the
            // origin overlaps both in the same step.
            boxes.Add(Box(e, lines, "left", "Line", new Vector3(-0.5f, 0, 0), new Vector3(1, 1, 1)));
            boxes.Add(Box(e, lines, "right", "Line", new Vector3(0.5f, 0, 0), new Vector3(1, 1, 1)));
        });
        t.Frames(3);
        Assert.Equal(2, lines.Count);
        // Takes the name between "ship>" and "#": "ship>left#Line" gives "left". Either box may
        // come first, so the test only asks that the box's own line matches the one the ship heard
        // of.
        var touched = lines.Single(l => l.StartsWith("ship>"))["ship>".Length..].Split('#')[0];
        Assert.Equal($"{touched}>ship#Player", lines.Single(l => !l.StartsWith("ship>")));
    }

    [Fact]
    public void ColliderGrowingWithItsScale_WhileTouching_StaysOneTouch()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        BoxCollider part = null!;
        t.Engine.LoadScene("test", e =>
        {
            Ship(e, lines, Vector3.Zero, Vector3.Zero);
            part = Box(e, lines, "part", "Line", new Vector3(0, 0, 1.2f), new Vector3(1, 1, 1));
            // At scale 0.1 the near face is at z = 1.15, clear of the ship's edge at 0.5. The face
            // gets there at scale 1.4, since 1.2 - 1.4 / 2 = 0.5, so more than half of the growth
            // to 3 happens while they touch.
            part.Transform.LocalScale = new Vector3(0.1f);
        });
        t.Frames(5);
        Assert.Empty(lines);

        // Grows over a second until it reaches the ship, then keeps growing while they touch.
        part.Transform.TweenScale(3f, 1f);
        t.Frames(60);
        Assert.Equal(["part>ship#Player", "ship>part#Line"], lines.Order());
    }

    [Fact]
    public void ColliderScaledToZero_TouchesNothing()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        t.Engine.LoadScene("test", e =>
        {
            Ship(e, lines, Vector3.Zero, Vector3.Zero);
            // At its full size this box would surround the ship's centre, so an empty list can
            // only come from the zero scale.
            Box(e, lines, "part", "Line", Vector3.Zero, new Vector3(1, 1, 1)).Transform.LocalScale = Vector3.Zero;
        });
        t.Frames(10);
        Assert.Empty(lines);
    }

    [Fact]
    public void StaticColliderMovedByCode_CollidesWhereItNowIs()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        BoxCollider port = null!;
        t.Engine.LoadScene("test", e =>
        {
            Ship(e, lines, Vector3.Zero, Vector3.Zero);
            port = Box(e, lines, "port", "Respawn", new Vector3(20, 0, 0), new Vector3(2, 1, 2));
        });
        t.Frames(5);
        Assert.Empty(lines);

        // The box now covers x from -0.5 to 1.5 and so overlaps the ship, which has not moved: the
        // touch comes from the new position alone.
        port.Transform.Position = new Vector3(0.5f, 0, 0);
        t.Frames(2);
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void ChildColliderOfABody_ReportsToItsOwnObjectAndToTheBodysObject()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        GameObject hull = null!;
        t.Engine.LoadScene("test", e =>
        {
            // The ship has a body and a log but no collider of its own, so whatever it hears comes
            // through the hull.
            var ship = e.CreateObject("ship");
            ship.AddComponent(new Rigidbody { Velocity = new Vector3(5, 0, 0) });
            ship.AddComponent(new ContactLog { Lines = lines });
            hull = e.CreateObject("hull", ship.Transform);
            hull.Transform.LocalPosition = new Vector3(0, 0, 2);
            hull.AddComponent(new CircleCollider { Radius = 0.5f });
            hull.AddComponent(new ContactLog { Lines = lines });
            // Only the hull (2 units ahead on Z) can reach this buoy, which lies off the ship's own line.
            Box(e, lines, "buoy", "Collectible", new Vector3(3, 0, 2), new Vector3(1, 1, 1));
        });
        t.Frames(60);
        // The buoy is told of the hull, the object that holds the collider, and not of the ship
        // that holds the body. The touch therefore gives three lines: one to the buoy, one to the
        // hull and one to the body's object.
        Assert.Equal(["buoy>hull#Untagged", "hull>buoy#Collectible", "ship>buoy#Collectible"], lines.Order());
        Assert.Same(t.Engine.Find("ship")!.GetComponent<Rigidbody>(), hull.GetComponent<CircleCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void ColliderMovedUnderABodyAndOutAgain_BelongsToWhereItNowIs()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        Rigidbody ship = null!;
        CircleCollider hull = null!;
        t.Engine.LoadScene("test", e =>
        {
            ship = e.CreateObject("ship").AddComponent(new Rigidbody { Velocity = new Vector3(5, 0, 0) });
            var loose = e.CreateObject("hull");
            loose.Transform.Position = new Vector3(0, 0, 2);
            hull = loose.AddComponent(new CircleCollider { Radius = 0.5f });
            loose.AddComponent(new ContactLog { Lines = lines });
            Box(e, lines, "buoy", "Collectible", new Vector3(3, 0, 2), new Vector3(1, 1, 1));
        });
        t.Frames(1);
        Assert.Null(hull.AttachedRigidbody);

        // From here the ship's velocity has to carry the hull, which has no body of its own, to
        // the buoy's near face at x = 2.5.
        hull.Transform.SetParent(ship.Transform);
        t.Frames(40);
        Assert.Same(ship, hull.AttachedRigidbody);
        Assert.Contains("hull>buoy#Collectible", lines);

        // Back at the root it stays where it was let go, while the ship sails on.
        hull.Transform.SetParent(null);
        t.Frames(1);
        // Read a frame after the release, so that the 20 frames that follow compare against a
        // position no longer driven by the ship.
        var letGo = hull.Transform.Position;
        t.Frames(20);
        Assert.Null(hull.AttachedRigidbody);
        Assert.Equal(letGo, hull.Transform.Position);
        Assert.True(ship.Position.X > letGo.X + 1.5f, $"the ship is at {ship.Position}");
    }

    /// <summary>Drops a trigger box on the spot in its first physics step, as a net part is laid behind the ship.</summary>
    private sealed class Dropper : Behaviour
    {
        public List<string> Lines = null!;
        private bool _dropped;

        protected internal override void FixedUpdate()
        {
            if (_dropped) return;
            // Set before the box is made, so later steps drop nothing more and the test sees
            // exactly one touch.
            _dropped = true;
            Box(Engine, Lines, "dropped", "Line", Transform.Position, new Vector3(1, 1, 1));
        }
    }

    [Fact]
    public void TriggerDroppedInAPhysicsCall_OntoABody_HearsOfThatTouchToo()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        t.Engine.LoadScene("test", e =>
        {
            var ship = Ship(e, lines, Vector3.Zero, Vector3.Zero);
            ship.GameObject.AddComponent(new Dropper { Lines = lines });
        });
        t.Frames(10);
        // The box appears during a physics step, already overlapping the ship, and still both
        // sides must hear of the touch, once each.
        Assert.Equal(["dropped>ship#Player", "ship>dropped#Line"], lines.Order());
    }

    [Fact]
    public void DynamicBodyRunningIntoASolidWall_IsStoppedAndReportsTheTouch()
    {
        using var t = NewEngine();
        var lines = new List<string>();
        Rigidbody ship = null!;
        t.Engine.LoadScene("test", e =>
        {
            ship = Ship(e, lines, Vector3.Zero, new Vector3(0, 0, 5));
            // With trigger set to false the wall is solid: it must stop the ship as well as report
            // it.
            Box(e, lines, "wall", "Untagged", new Vector3(0, 0, 3), new Vector3(10, 1, 1), trigger: false);
        });
        t.Frames(100);
        // The ship stays pressed against the wall for the rest of the run, which still counts as
        // one touch.
        Assert.Equal(2, lines.Count);
        // The wall's face is at z = 2.5 and the ship's radius 0.5: it rests at about z = 2.
        Assert.InRange(ship.Position.Z, 1.9f, 2.05f);
        Assert.True(ship.Velocity.Length() < 0.1f, $"the ship still moves at {ship.Velocity}");
    }

    /// <summary>
    /// At 45 degrees the box's X axis points to (0.71, 0, -0.71). The probe at (1.5, -1.5) is 2.12
    /// from the centre along it, inside the half length of 2.2, while (1.5, 1.5) is well off to the
    /// side. At 90 degrees the wrong probe at (1.8, 0) is where an unturned box would lie.
    /// </summary>
    [Theory]
    [InlineData(45f, 1.5f, -1.5f, 1.5f, 1.5f)]
    [InlineData(-45f, 1.5f, 1.5f, 1.5f, -1.5f)]
    [InlineData(90f, 0f, -1.8f, 1.8f, 0f)]
    public void TurnedBox_LiesAlongItsHeading(float heading, float probeX, float probeZ, float wrongX, float wrongZ)
    {
        // A long box (4.4 along its own X) turned by the heading: its X axis points to (cos h, 0, -sin h).
        // The second probe sits where the box would lie if the turn went the wrong way (or not at all).
        using var t = NewEngine();
        var lines = new List<string>();
        t.Engine.LoadScene("test", e =>
        {
            var box = Box(e, lines, "boom", "Line", Vector3.Zero, new Vector3(4.4f, 1, 0.3f));
            box.Transform.Rotation = MathUtil.FromHeading(heading);
            // A radius of 0.2 keeps each probe well away from the other heading's box, so a touch
            // tells the two directions apart.
            Ship(e, lines, new Vector3(probeX, 0, probeZ), Vector3.Zero, radius: 0.2f);
            Ship(e, lines, new Vector3(wrongX, 0, wrongZ), Vector3.Zero, radius: 0.2f).GameObject.Name = "wrong";
        });
        t.Frames(3);
        // An exact match: a touch on the second probe would add lines and fail the test, as would
        // a miss on the first.
        Assert.Equal(["boom>ship#Player", "ship>boom#Line"], lines.Order());
    }
}
