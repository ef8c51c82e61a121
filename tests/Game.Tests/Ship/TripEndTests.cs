/*
 * Checks the state a trip leaves behind, the signals shown on the way to port, and two rules about
 * the ship's stats. The trip tests close a loop first, since that opens the port, then sail to
 * within 1.5 of it and wait for the Finished state. ProgressChanged is counted by handlers added
 * just before the step under test, so earlier notices do not enter the count. The stored values
 * are written before the scene loads, because that is when a start picks them up.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.Ship;

/// <summary>
/// What the end of a trip leaves for the player: empty cargo counters, a stick that no longer steers, a
/// full net for the next trip; and the stored values a new start takes as they are.
/// </summary>
public sealed class TripEndTests
{
    private static readonly Vector2 Cluster = new(0f, 14f);

    [Fact]
    public void Sale_EmptiesTheCounters_StopsTheStick_AndTheNextIdleRefillsTheNet()
    {
        using var run = new GameRun(configure: c => { c.objectsPerRow = 0; c.netLength = 60; });
        run.AddPiece(Cluster.X, Cluster.Y, level: 1, value: 4, weight: 3f);
        run.StartTrip();
        run.LoopAround(Cluster);
        Assert.Equal(("3/10", "4"), (run.Player.garbageCollectedCounter.Text, run.Player.garbageValueCounter.Text));
        // Counting starts after the loop, so the notice has to come from the voyage home or the
        // sale and not from the catch.
        var progress = 0;
        run.Player.ProgressChanged += () => progress++;

        run.SailTo(run.Game.Port.Transform.Position, reach: 1.5f);
        run.Until(() => run.State == PlayerController.FinishedState);

        Assert.Equal(("0/10", "0"), (run.Player.garbageCollectedCounter.Text, run.Player.garbageValueCounter.Text));
        Assert.True(progress > 0, "the HUD was not told about the sale");
        Assert.False(run.Player.joystick.Enabled);
        // The stick must also read zero, since a direction left over from the voyage could still
        // steer the ship.
        Assert.Equal(Vector2.Zero, run.Player.joystick.Direction);

        // Lets the finish message pass first, because a tap does not leave the Finished state
        // while it shows.
        run.Seconds(2f);
        run.Tap(new Vector2(270f, 500f));
        run.Seconds(0.1f);
        Assert.Equal(PlayerController.IdleState, run.State);
        // The slider fills gradually: a tenth of a second after the tap it is still short of full,
        // and 0.6 seconds later it has reached 1.
        Assert.True(run.Player.lineSlider.Value < 1f, "the slider should still show the used net while it refills");
        run.Seconds(0.6f);
        Assert.Equal(1f, run.Player.lineSlider.Value, 3);
        Assert.Equal(60, run.Player.maxLineParts);
    }

    [Fact]
    public void LandingZoneAndPortPointer_ShowOnlyWhileThePortCanBeReached_AndThePointerFollowsTheShipTowardPort()
    {
        using var run = new GameRun(configure: c => { c.objectsPerRow = 0; c.netLength = 60; });
        var landing = run.Game.Port.Transform.Find("Landing")!.GameObject;
        var pointer = run.Player.portPointers;
        run.StartTrip();
        run.Seconds(0.2f);
        Assert.False(landing.ActiveSelf);
        Assert.False(pointer.ActiveSelf);

        run.LoopAround(Cluster);
        // One frame lets the pointer move to the ship and turn before its place is compared.
        run.Frame();

        Assert.True(landing.ActiveSelf);
        Assert.True(pointer.ActiveSelf);
        // The follower may sit on the pointer object itself or on one of its children.
        var follower = pointer.GetComponent<FinishPointerController>() ?? pointer.GetComponentInChildren<FinishPointerController>()!;
        var at = follower.Transform.Position;
        Assert.Equal((run.ShipPosition.X, run.ShipPosition.Z), (at.X, at.Z));
        var port = run.Game.Port.Transform.Position;
        // Height is left out, so only the direction across the water counts. A dot product above
        // 0.99 keeps the pointer within about 8 degrees of the port.
        var toPort = Vector3.Normalize(new Vector3(port.X - at.X, 0f, port.Z - at.Z));
        Assert.True(Vector3.Dot(follower.Transform.Forward, toPort) > 0.99f, $"the pointer faces {follower.Transform.Forward}, the port is toward {toPort}");

        run.SailTo(port, reach: 1.5f);
        run.Until(() => run.State == PlayerController.FinishedState);
        run.Frame();
        Assert.False(landing.ActiveSelf);
        Assert.False(pointer.ActiveSelf);
    }

    /// <summary>
    /// Stats for which a stored 0 must be kept as it is and not replaced by the configured value.
    /// </summary>
    public static TheoryData<string> ZeroableStats => new() { StatKeys.NetLength, StatKeys.ShipRange, StatKeys.NetStrength, StatKeys.ShipWeightCapacity };

    [Theory]
    [MemberData(nameof(ZeroableStats))]
    public void StoredZero_IsAValue_NotABrokenOne(string key)
    {
        // Range and weight capacity are stored as floats and the two net stats as whole numbers,
        // so each zero is written with the matching setter.
        var asFloat = key is StatKeys.ShipRange or StatKeys.ShipWeightCapacity;
        using var run = new GameRun(configure: c => c.objectsPerRow = 0, beforeLoad: e =>
        {
            if (asFloat) e.Prefs.SetFloat(key, 0f);
            else e.Prefs.SetInt(key, 0);
        });

        Assert.Equal(0f, run.Player.GetStat(key));
        // A rejected value would be logged as a warning that begins with these words, so none may
        // appear.
        Assert.DoesNotContain(run.Test.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Stored value", StringComparison.Ordinal));
    }

    [Fact]
    public void ReplacingTheShip_TellsTheHud()
    {
        using var run = new GameRun(configure: c => c.objectsPerRow = 0);
        var progress = 0;
        run.Player.ProgressChanged += () => progress++;

        // Single makes the test fail if no ship, or more than one, has this name.
        run.Player.ReplaceShip(run.Game.Ships.Single(s => s.Template.Name == "Catamaran").Template);

        // Exactly one notice: none would leave the HUD showing the old ship, and a second would be
        // a needless refresh.
        Assert.Equal(1, progress);
        Assert.Equal("Catamaran", run.Player.CurrentShipName);
    }
}
