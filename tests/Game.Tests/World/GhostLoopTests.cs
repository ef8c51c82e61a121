/*
 * Follows the ghost that shows a new player how to draw a first loop. One test sails the ship
 * round the ghost's circle, closes the net, returns to port and starts a second trip, checking the
 * ghost and the hint on the way. The other shows that stored progress keeps the ghost away from
 * the start.
 */
using Driftwell.Engine;

namespace Driftwell.Game.Tests.World;

public class GhostLoopTests
{
    private static void EmptySea(GameConfig c) => c.objectsPerRow = 0;

    private static string Hint(GameRun run) => run.Game.Hint.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void OnTheVeryFirstTrip_TheGhostShowsALoopTheFirstNetCanSail_GoesWhenOneCloses_AndStaysGone()
    {
        using var run = new GameRun(configure: EmptySea);
        var ghost = run.Game.Ghost;
        Assert.True(ghost.GameObject.ActiveInHierarchy);
        run.StartTrip();
        run.Seconds(0.1f);
        Assert.Equal(TripHint.FirstCastNet, Hint(run));

        // The ship's first net, the way the ghost shows: from the start dot, clockwise round the circle.
        run.SailTo(GhostLoop.Point(GhostLoop.StartAngle));
        run.DoubleTap();
        // Waypoints 30 degrees apart: 11 of them cover 330 degrees and end one step short of the
        // start. The loop ends early if the net has already closed and the state is no longer
        // drawing.
        for (var k = 1; k <= 11 && run.State == PlayerController.DrawingState; k++)
            run.SailTo(GhostLoop.Point(GhostLoop.StartAngle - k * MathF.PI / 6f), reach: 1.2f);
        // Round again near the start, the ship cuts out across its net, and the loop closes.
        var across = GhostLoop.StartAngle - MathF.PI / 6f;
        // Lies at the angle of the first waypoint but 1.6 radii out, so the straight course there
        // from the last waypoint cuts across the start of the net.
        var outside = GhostLoop.Centre + 1.6f * GhostLoop.Radius * new System.Numerics.Vector2(MathF.Cos(across), MathF.Sin(across));
        if (run.State == PlayerController.DrawingState)
            run.SailTo(new System.Numerics.Vector3(outside.X, 0f, outside.Y), reach: 1.2f);
        // The port's collider being enabled is the sign that the loop closed.
        Assert.True(run.Game.PortCollider.Enabled, $"the loop round the ghost did not close: {run.State}, {run.Player.LineParts.Count} parts, ship at {run.ShipPosition}");
        Assert.False(ghost.GameObject.ActiveInHierarchy);
        Assert.True(ghost.Done);
        run.Frame();
        Assert.Equal(TripHint.GoToPort, Hint(run));

        run.SailIntoPort();
        run.Until(() => !run.Player.finishText.Enabled);
        run.Tap(new System.Numerics.Vector2(270f, 500f));
        run.Test.Frames(2);
        Assert.Equal(PlayerController.IdleState, run.State);
        // A second trip in the same run: the ghost must stay hidden, and the hint is now the
        // ordinary one instead of FirstCastNet.
        run.StartTrip();
        run.Seconds(0.1f);
        Assert.False(ghost.GameObject.ActiveInHierarchy);
        Assert.Equal(TripHint.CastNet, Hint(run));
    }

    [Theory]
    [InlineData(StatKeys.CollectedCurrency, 5)]
    [InlineData(StatKeys.NetLengthCost, 20)]
    public void APlayerWithProgress_NeverSeesTheGhost(string key, int value)
    {
        // Each row stores a single sign of progress, so either the currency or a net cost is
        // enough alone to rule out the ghost.
        using var run = new GameRun(configure: EmptySea, beforeLoad: e => e.Prefs.SetInt(key, value));
        Assert.False(run.Game.Ghost.GameObject.ActiveInHierarchy);
        Assert.True(run.Game.Ghost.Done);
        run.StartTrip();
        run.Seconds(0.1f);
        Assert.Equal(TripHint.CastNet, Hint(run));
    }
}
