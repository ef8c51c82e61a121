using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.World;

public class ShipWakeTests
{
    private static void EmptySea(GameConfig c) => c.objectsPerRow = 0;

    [Fact]
    public void ASailingShip_LeavesFoamBehindIt_AndAShipAtRestLeavesNone()
    {
        using var run = new GameRun(configure: EmptySea);
        var wake = run.Game.Wake;
        run.Seconds(1f);
        Assert.Equal(0, wake.Showing);

        run.StartTrip();
        run.Steer(new Vector2(-1f, -0.3f));
        run.Seconds(3f);
        // One disc each interval while it lives: the pool is never exhausted.
        Assert.InRange(wake.Showing, (int)(ShipWake.Life / ShipWake.Interval) - 2, wake.discs.Length - 1);
        var ship = run.Player.Transform;
        foreach (var disc in wake.discs.Where(d => d.GameObject.ActiveSelf))
        {
            var behind = Vector3.Dot(disc.Position - ship.Position, ship.Forward);
            Assert.True(behind < 0f, $"foam at {disc.Position} is not behind the ship at {ship.Position}");
        }

        // Off the stick the ship slows below the wake's speed, and the last foam dies away.
        run.Steer(Vector2.Zero);
        run.Seconds(4f);
        Assert.Equal(0, wake.Showing);
    }
}
