/*
 * Sails a ship in a running game and checks how far from port it gets. Each test builds and
 * disposes its own GameRun, and most empty the sea first. HoldAndMeasure sets the stick, steps
 * frames and keeps the largest FromPort distance, which the tests compare with the player's
 * ShipRange. Saved stats go in through beforeLoad, so they are in place before the game reads them
 * and before StartTrip.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.World;

public class SeaLeashTests
{
    private static void EmptySea(GameConfig c) => c.objectsPerRow = 0;

    /// <summary>
    /// Measured in the X/Z plane; a difference in height does not count.
    /// </summary>
    private static float FromPort(GameRun run)
    {
        var d = run.ShipPosition - run.Game.Port.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>Holds <paramref name="direction"/> for <paramref name="seconds"/> and returns the farthest the ship got from port.</summary>
    private static float HoldAndMeasure(GameRun run, Vector2 direction, float seconds)
    {
        // Set once and not released on return, so whoever sails on afterwards has to steer anew.
        run.Steer(direction);
        var farthest = 0f;
        // The limit is in game time, which moves on with the frames run in the loop, not in
        // wall-clock time.
        var until = run.Engine.Time.Time + seconds;
        while (run.Engine.Time.Time < until)
        {
            run.Frame();
            farthest = MathF.Max(farthest, FromPort(run));
        }
        // The maximum, not the last distance: a ship that overshoots and is pushed back still
        // shows its overshoot.
        return farthest;
    }

    public static TheoryData<float, float> Directions => new()
    {
        // Out to sea from the port (south), along the coast, and off at angles.
        { 0f, -1f },
        { 1f, 0f },
        { -1f, 0f },
        { -0.7f, -0.7f },
        { 0.4f, -0.9f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void HoldingADirectionForAMinute_KeepsTheShipWithinItsRange_AndShowsTheTurnBackCue(float x, float z)
    {
        using var run = new GameRun(configure: EmptySea);
        run.StartTrip();
        var range = run.Player.ShipRange;

        // Normalising gives every row the same full stick: (0.4, -0.9) is only about 0.985 long as
        // written.
        var farthest = HoldAndMeasure(run, Vector2.Normalize(new Vector2(x, z)), 60f);

        // The lower bound matters as much as the upper: a ship that never reached the rough water
        // would pass a check against the range alone.
        Assert.InRange(farthest, SeaLeash.CalmRadius(range, run.Player.ShipStrength), range);
        Assert.True(run.Game.Leash.InRoughWater);
        Assert.True(run.Game.TurnBackLabel.Enabled);
        Assert.Equal(TurnBackCue.Text, run.Game.TurnBackLabel.Text);

        // Turning for home leaves the rough water, and the cue goes.
        HoldAndMeasure(run, new Vector2(-x, -z), 4f);
        Assert.False(run.Game.TurnBackLabel.Enabled);
    }

    [Fact]
    public void ARangeUpgrade_WidensTheLeash()
    {
        // The currency is saved before loading so that the upgrade bought below can be paid for.
        using var run = new GameRun(configure: EmptySea, beforeLoad: e => e.Prefs.SetInt(StatKeys.CollectedCurrency, 100));
        var before = run.Player.ShipRange;
        run.Click("upgradeButton");
        run.Click("upgradeShipRangeButton");
        var after = run.Player.ShipRange;
        Assert.Equal(before + run.Game.Config.shipRangeUpgrade, after);
        run.Click("closeUpgradeButton");

        run.StartTrip();
        var farthest = HoldAndMeasure(run, new Vector2(0f, -1f), 60f);
        // At least one unit past the old range, so the upgrade must change the sailing and not
        // just the stat.
        Assert.InRange(farthest, before + 1f, after);
    }

    [Fact]
    public void AStrongerHull_SailsFurtherIntoTheRoughWaterBeforeItIsHeld()
    {
        // Each hull gets a fresh game, since the strength is a saved stat set before loading.
        float Reach(int hull)
        {
            using var run = new GameRun(configure: EmptySea, beforeLoad: e => e.Prefs.SetInt(StatKeys.ShipStrength, hull));
            run.StartTrip();
            return HoldAndMeasure(run, new Vector2(1f, 0f), 40f);
        }

        var weak = Reach(1);
        var strong = Reach(3);
        Assert.True(strong > weak + 2f, $"hull 3 reached {strong}, hull 1 {weak}");
    }

    [Fact]
    public void TheDefaultRange_CoversTheWholeDefaultFieldWithRoomForALoop()
    {
        using var run = new GameRun(seed: 42);
        var p = run.Player;
        var port = run.Game.Port.Transform.Position;
        // Max below throws on an empty sequence, so an empty field is caught here first.
        Assert.NotEmpty(run.Game.Level.spawnedObjects);
        var farthest = run.Game.Level.spawnedObjects.Max(o => Vector2.Distance(new Vector2(o.Transform.Position.X, o.Transform.Position.Z), new Vector2(port.X, port.Z)));
        // A loop round the farthest piece sails a few units past it, still short of the edge.
        Assert.True(farthest + 3f < p.ShipRange, $"farthest piece {farthest} from port, range {p.ShipRange}");
    }
}
