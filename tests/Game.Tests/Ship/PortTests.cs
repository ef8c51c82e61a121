/*
 * Checks what reaching port does: the cargo is sold, the port closes again, an unfinished line is
 * removed and the next trip begins on a new sea. The port is off until a loop has been closed, so
 * each test sails a loop first, even where there is nothing to catch, and only then heads home.
 * SailHome ends the trip in the Finished state, and the sale, the saved currency and the flying
 * icons are checked from there.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.Ship;

public class PortTests
{
    private static readonly Vector2 Cluster = new(0f, 14f);

    private static void EmptySea(GameConfig c)
    {
        c.objectsPerRow = 0;
        c.netLength = 60;
    }

    /// <summary>
    /// Counts the currency icons on the canvas, leaving out those already marked for destruction.
    /// </summary>
    private static int Icons(GameRun run) =>
        run.Player.canvasTransform.Children.Count(t => t.GameObject.Name == "CurrencyIcon" && !t.GameObject.IsDestroyPending);

    /// <summary>
    /// Turns an exception from the voyage, such as a failed arrival, into a test failure that shows
    /// its message.
    /// </summary>
    private static void SailHome(GameRun run)
    {
        var ex = Record.Exception(() => run.SailIntoPort());
        Assert.True(ex is null, ex?.Message);
    }

    [Fact]
    public void Sale_AddsValueTimesCurrencyLevel_EndsTheTrip_AndIsSavedAtOnce()
    {
        // Stored before the scene loads, so the sale uses it: (4 + 3) * 3 = 21.
        using var run = new GameRun(configure: EmptySea, beforeLoad: e => e.Prefs.SetInt(StatKeys.CurrencyLevel, 3));
        run.AddPiece(Cluster.X, Cluster.Y, level: 1, value: 4, weight: 1f);
        run.AddPiece(Cluster.X + 1f, Cluster.Y, level: 1, value: 3, weight: 1f);
        run.StartTrip();
        run.LoopAround(Cluster);
        Assert.Equal(7, run.Player.CollectedValue);

        SailHome(run);

        Assert.Equal(PlayerController.FinishedState, run.State);
        Assert.Equal(21, run.Player.CollectedCurrency);
        // The sale empties the hold and shuts the port, so the same cargo cannot be sold twice and
        // the next trip has to close a loop again.
        Assert.Equal(0, run.Player.CollectedValue);
        Assert.Equal(0f, run.Player.CollectedWeight);
        Assert.False(run.Game.PortCollider.Enabled);
        Assert.False(run.Player.portPointers.ActiveSelf);
        Assert.Equal("21", run.Player.currencyText.Text);
        // Written straight away, not only with the next upgrade.
        Assert.Equal(21, run.Engine.Prefs.GetInt(StatKeys.CollectedCurrency));

        // One icon per unit of cargo value, whatever the multiplier; each is gone after its flight.
        run.Seconds(0.2f);
        Assert.Equal(7, Icons(run));
        run.Seconds(2.5f);
        Assert.Equal(0, Icons(run));
    }

    [Fact]
    public void Port_WithNoCargoValue_FliesNoIcons_ButEmptiesTheWeightAndEndsTheTrip()
    {
        using var run = new GameRun(configure: EmptySea);
        run.StartTrip();
        // An empty loop, sailed only to open the port.
        run.LoopAround(Cluster);
        Assert.Equal(0, run.Player.CollectedValue);
        SailHome(run);
        run.Seconds(0.3f);
        Assert.Equal(PlayerController.FinishedState, run.State);
        Assert.Equal(0, Icons(run));
        Assert.Equal(0, run.Player.CollectedCurrency);
        Assert.Equal("0/10", run.Player.garbageCollectedCounter.Text);
    }

    [Fact]
    public void Port_ReachedWhileDrawing_RemovesTheUnfinishedLine()
    {
        using var run = new GameRun(configure: EmptySea);
        run.StartTrip();
        // Without this loop the port would stay closed and the trip could not end there. It also
        // has to leave some of the 60 parts for the line drawn next.
        run.LoopAround(Cluster);
        run.Steer(new Vector2(0f, 1f));
        run.Seconds(0.5f);
        run.DoubleTap();
        Assert.Equal(PlayerController.DrawingState, run.State);
        SailHome(run);
        run.Frame();
        Assert.Equal(PlayerController.FinishedState, run.State);
        Assert.Empty(run.Player.LineParts);
        // Removed parts leave the line at once but stay in the scene for a moment, so the search
        // by name waits for them to go.
        run.Seconds(1.2f);
        Assert.Null(run.Engine.Find("LinePart"));
    }

    [Fact]
    public void FinishedTrip_WaitsForTheMessage_ThenARelease_ThenStartsAFreshTripWithANewSea()
    {
        // The only test here with garbage: a fixed seed and a low spawn chance give a thin sea to
        // compare before and after.
        using var run = new GameRun(seed: 5, configure: c => { c.netLength = 60; c.spawnChance = 0.05f; });
        // Copied, because the level's own list changes when the new sea is made.
        var seaBefore = run.Game.Level.spawnedObjects.ToList();
        run.StartTrip();
        run.LoopAround(new Vector2(-30f, 14f)); // outside the field: nothing caught
        SailHome(run);
        Assert.Equal(PlayerController.FinishedState, run.State);

        // The message is still showing: a tap does not leave.
        run.Seconds(0.5f);
        Assert.True(run.Player.finishText.Enabled);
        run.Tap(new Vector2(270f, 500f));
        run.Seconds(0.2f);
        Assert.Equal(PlayerController.FinishedState, run.State);

        // With the time already run, about 1.9 seconds have passed since the sale, enough for the
        // message to go. Only then does a tap lead back to Idle.
        run.Seconds(1.2f);
        Assert.False(run.Player.finishText.Enabled);
        run.Tap(new Vector2(270f, 500f));
        run.Seconds(0.1f);

        Assert.Equal(PlayerController.IdleState, run.State);
        Assert.Equal(run.Game.Config.netLength, run.Player.maxLineParts);
        // Placed at the spawn point facing the field; it may glide on a little from there.
        Assert.True(Vector3.Distance(run.Player.spawnPoint.Position, run.ShipPosition) < 0.5f);
        Assert.Equal(0f, MathUtil.HeadingDegrees(run.Player.Transform.Rotation), 3);
        var sea = run.Game.Level.spawnedObjects;
        // An old piece may be destroyed or be listed in the new sea. One that is neither would be
        // left floating where the level no longer knows of it.
        Assert.All(seaBefore, p => Assert.True(p.IsDestroyed || sea.Contains(p), $"{p.Name} of the old sea was left over"));
        Assert.NotEmpty(sea);
    }
}
