using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.Ship;

/// <summary>
/// The net line's parts once their trip ends: closing a loop or reaching port takes every part out of
/// play at once (colliders off, then gone), the catch shows in the counters, and with no net left to lay
/// nothing is laid.
/// </summary>
public sealed class NetLineTests
{
    private static readonly Vector2 Cluster = new(0f, 14f);

    // The scene's own tuning (a net of strength 1, a hold of 10) over a sea without garbage, with a net
    // that goes round a loop with floats to spare, so none has left the line for the budget.
    private static void EmptySea(GameConfig c)
    {
        c.objectsPerRow = 0;
        c.netLength = 100;
    }

    /// <summary>The line parts in the scene that are not destroyed yet.</summary>
    private static List<GameObject> LivePartsInScene(GameRun run) =>
        run.Engine.Scene.RootObjects.Where(o => o is { Name: "LinePart", IsDestroyed: false }).ToList();

    private static void AssertOutOfPlay(IEnumerable<GameObject> parts)
    {
        foreach (var part in parts.Where(p => !p.IsDestroyed))
            Assert.False(part.GetComponent<Collider>()!.Enabled, "a part of a finished line still collides");
    }

    [Fact]
    public void ClosedLoop_TurnsOffEveryPartsCollider_ThenRemovesThem_AndShowsTheCatchInTheCounters()
    {
        using var run = new GameRun(configure: EmptySea);
        run.AddPiece(Cluster.X - 1f, Cluster.Y, level: 1, value: 5, weight: 4f);
        run.AddPiece(Cluster.X + 1f, Cluster.Y, level: 1, value: 2, weight: 1.5f);
        run.StartTrip();
        Assert.Equal(("0/10", "0"), (run.Player.garbageCollectedCounter.Text, run.Player.garbageValueCounter.Text));

        run.LoopAround(Cluster);

        var parts = LivePartsInScene(run);
        Assert.True(parts.Count > 20, $"only {parts.Count} parts of the closed loop are left to check");
        AssertOutOfPlay(parts);
        Assert.Equal(("5.5/10", "7"), (run.Player.garbageCollectedCounter.Text, run.Player.garbageValueCounter.Text));
        run.Seconds(1.2f);
        Assert.Empty(LivePartsInScene(run));
    }

    [Fact]
    public void Port_ReachedWhileDrawing_TakesTheUnfinishedLineOutOfPlay()
    {
        // A net long enough that the loop which switches the port on leaves some for the way home.
        using var run = new GameRun(configure: c => { EmptySea(c); c.netLength = 150; });
        run.StartTrip();
        run.LoopAround(Cluster);
        Assert.True(run.Player.maxLineParts > 40, $"the loop left {run.Player.maxLineParts} parts of net");
        // Out to the side of the field, then head for port and lay a line on the way in.
        run.SailTo(new Vector3(-8f, 0f, 20f));
        var port = run.Game.Port.Transform.Position;
        void SteerHome()
        {
            var d = port - run.ShipPosition;
            run.Steer(Vector2.Normalize(new Vector2(d.X, d.Z)));
        }
        SteerHome();
        run.Seconds(0.5f);
        run.DoubleTap();
        Assert.Equal(PlayerController.DrawingState, run.State);

        var laid = new HashSet<GameObject>();
        var atArrival = 0;
        var until = run.Engine.Time.Time + 30f;
        while (run.State == PlayerController.DrawingState)
        {
            Assert.True(run.Engine.Time.Time < until, $"the ship did not reach port; it is at {run.ShipPosition}");
            atArrival = run.Player.LineParts.Count;
            laid.UnionWith(run.Player.LineParts);
            SteerHome();
            run.Frame();
        }

        Assert.Equal(PlayerController.FinishedState, run.State);
        Assert.True(atArrival >= 5, $"the ship reached port with {atArrival} parts, too few to show anything");
        Assert.Empty(run.Player.LineParts);
        AssertOutOfPlay(laid);
        run.Seconds(1.2f);
        Assert.All(laid, p => Assert.True(p.IsDestroyed));
        Assert.Empty(LivePartsInScene(run));
    }

    [Fact]
    public void Drawing_LaysEachPartAlongTheLine_FacingThePartBeforeIt()
    {
        using var run = new GameRun(configure: EmptySea);
        run.StartTrip();
        run.Steer(new Vector2(-0.6f, -0.8f));
        run.Seconds(0.5f);
        run.DoubleTap();
        run.Seconds(1.5f);

        var parts = run.Player.LineParts;
        Assert.True(parts.Count >= 4, $"only {parts.Count} parts laid");
        for (var i = 1; i < parts.Count; i++)
        {
            var back = Vector3.Normalize(parts[i - 1].Transform.Position - parts[i].Transform.Position);
            var facing = Vector3.Dot(parts[i].Transform.Forward, back);
            Assert.True(facing > 0.95f, $"part {i} faces {parts[i].Transform.Forward}, the part before it is toward {back}");
        }
    }

    public static TheoryData<string, int> NoNetLeft => new()
    {
        { "no net at all", 0 },
        { "the trip's net used up", 20 },
    };

    [Theory]
    [MemberData(nameof(NoNetLeft))]
    public void NoNetLeft_DrawingLaysNoPart_AndTheSliderKeepsItsValue(string why, int netLength)
    {
        using var run = new GameRun(configure: c => { EmptySea(c); c.netLength = netLength; });
        run.StartTrip();
        run.Player.maxLineParts = 0;
        run.Steer(new Vector2(0f, -1f));
        run.Seconds(0.6f);
        var slider = run.Player.lineSlider.Value;

        run.DoubleTap();
        var laid = 0;
        for (var i = 0; i < 120; i++)
        {
            laid += LivePartsInScene(run).Count;
            run.Frame();
        }

        Assert.Equal(PlayerController.DrawingState, run.State);
        Assert.True(laid == 0, $"with {why}, parts were laid");
        Assert.False(float.IsNaN(run.Player.lineSlider.Value));
        Assert.Equal(slider, run.Player.lineSlider.Value);
    }
}
