using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.World;

public class ShipWakeTests
{
    private static void EmptySea(GameConfig c) => c.objectsPerRow = 0;

    private static Vector4[] Points(GameRun run)
    {
        var points = new Vector4[WakeTrail.Capacity];
        var count = run.Game.Wake.CopyTo(points, run.Engine.Time.Time);
        return points[..count];
    }

    [Fact]
    public void ASailingShip_LeavesAWakeBehindIt_AndAShipAtRestLeavesNone()
    {
        using var run = new GameRun(configure: EmptySea);
        Assert.Same(run.Game.Wake, run.Engine.MainWake);
        run.Seconds(1f);
        Assert.Empty(Points(run));

        run.StartTrip();
        run.Steer(new Vector2(-1f, -0.3f));
        run.Seconds(3f);
        var points = Points(run);
        // A point every half unit sailed, for the two seconds a point lives: at four units a second or so, 16.
        var wake = run.Game.Wake;
        Assert.InRange(points.Length, 12, WakeTrail.Capacity);
        for (var i = 1; i < points.Length; i++)
            Assert.True(Vector2.Distance(new Vector2(points[i].X, points[i].Y), new Vector2(points[i - 1].X, points[i - 1].Y)) >= wake.Spacing - 1e-4f);
        var ship = run.Player.Transform;
        foreach (var p in points)
        {
            var behind = Vector2.Dot(new Vector2(p.X - ship.Position.X, p.Y - ship.Position.Z), new Vector2(ship.Forward.X, ship.Forward.Z));
            Assert.True(behind < 0f, $"wake at ({p.X}, {p.Y}) is not behind the ship at {ship.Position}");
            Assert.InRange(p.Z, 0f, 1f);
            Assert.InRange(p.W, 0.25f, 1f);
        }
        // Newest first: each point is older than the one before it.
        for (var i = 1; i < points.Length; i++) Assert.True(points[i].Z >= points[i - 1].Z);

        // Off the stick the ship slows below the wake's speed, and the last of it dies away.
        run.Steer(Vector2.Zero);
        run.Seconds(4f);
        Assert.Empty(Points(run));
    }
}
