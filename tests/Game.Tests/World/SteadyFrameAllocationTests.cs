using System.Numerics;

namespace Driftwell.Game.Tests.World;

/// <summary>
/// A frame in steady state allocates nothing, also while the ship sails over the garbage field and its
/// body overlaps the pieces' triggers step after step.
/// </summary>
public class SteadyFrameAllocationTests
{
    private const float LapRadius = 6f;

    /// <summary>The stick that brings the ship onto an anticlockwise lap round the field's middle and keeps it there.</summary>
    private static Vector2 Lap(Vector3 ship)
    {
        var offset = new Vector2(ship.X, ship.Z);
        var distance = offset.Length();
        if (distance < 0.01f) return Vector2.UnitY;
        var outward = offset / distance;
        return Vector2.Normalize(new Vector2(-outward.Y, outward.X) + outward * ((LapRadius - distance) / LapRadius));
    }

    [Fact]
    public void SailingLapsOverTheField_AllocatesNothingPerFrame()
    {
        using var run = new GameRun(seed: 42);
        run.StartTrip();
        // Onto the lap, past the start-up tweens and the first growth of every list.
        for (var i = 0; i < 900; i++)
        {
            run.Steer(Lap(run.ShipPosition));
            run.Frame();
        }

        var touches = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            run.Steer(Lap(run.ShipPosition));
            run.Frame();
            touches += run.Engine.Physics.LastStepContacts;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(touches > 0, "the ship met no garbage on its laps, so the frames measured open water");
        var p = run.ShipPosition;
        Assert.True(MathF.Abs(p.X) < 20f && MathF.Abs(p.Z) < 20f, $"the ship left the field: it is at {p}");
        Assert.Equal(0L, allocated);
    }
}
