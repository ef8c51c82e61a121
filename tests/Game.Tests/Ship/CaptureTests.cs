/*
 * Checks what closing a net line does to pieces placed by hand on an otherwise empty sea. Each
 * test builds its own GameRun, adds its pieces before StartTrip, then has LoopAround sail a closed
 * line round the cluster. The results are read from the player's cargo totals, the level's list,
 * the materials, the port collider and the logged refusals. CaptureSea's limits decide the
 * outcomes: a net of 60 parts and strength 1, and a hold of 10.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.Ship;

public class CaptureTests
{
    private static readonly Vector2 Cluster = CaptureSea.Cluster;

    private static void EmptySea(GameConfig c) => CaptureSea.Configure(c);

    /// <summary>
    /// Pieces are judged in the order they were added, against the weight already aboard. First
    /// makes 4, heavy would make 11 and is refused, strong would fit at 5 but needs level 2, both
    /// would make 13, and exact brings the hold to 10.
    /// </summary>
    [Fact]
    public void Loop_AroundCluster_CapturesWhatFitsInListOrder_AndRefusesTheRest()
    {
        using var run = new GameRun(configure: EmptySea);
        var first = run.AddPiece(Cluster.X - 1f, Cluster.Y - 1f, level: 1, value: 5, weight: 4f);
        var heavy = run.AddPiece(Cluster.X + 1f, Cluster.Y - 1f, level: 1, value: 9, weight: 7f);   // 4 + 7 > 10
        var strong = run.AddPiece(Cluster.X, Cluster.Y, level: 2, value: 20, weight: 1f);           // net 1 < level 2
        var both = run.AddPiece(Cluster.X - 1f, Cluster.Y + 1f, level: 3, value: 30, weight: 9f);  // too heavy and too strong
        var exact = run.AddPiece(Cluster.X + 1f, Cluster.Y + 1f, level: 1, value: 3, weight: 6f);   // 4 + 6 == 10 fits
        var outside = run.AddPiece(Cluster.X + 8f, Cluster.Y, level: 1, value: 1, weight: 0.5f);

        run.StartTrip();
        run.LoopAround(Cluster);

        Assert.Equal(PlayerController.MovingState, run.State);
        // The value is 5 + 3 from first and exact. The two overload messages come from heavy and
        // both; both is also too strong for the net, yet only its weight is reported.
        Assert.Equal(8, run.Player.CollectedValue);
        Assert.Equal(10f, run.Player.CollectedWeight);
        Assert.Equal(2, run.Test.Count("Ship overloaded"));
        Assert.Equal(1, run.Test.Count("Need stronger net"));

        // Captured pieces stay listed while they shrink, so the list is compared only after that
        // has ended.
        run.Seconds(2.2f);
        Assert.Equal([heavy, strong, both, outside], run.Game.Level.spawnedObjects);
        Assert.True(first.IsDestroyed && exact.IsDestroyed);
        Assert.False(heavy.IsDestroyed || strong.IsDestroyed || both.IsDestroyed);
    }

    [Fact]
    public void Loop_RefusedForWeight_BlinksInFailureMaterial_CapturedBlinksInSuccess()
    {
        using var run = new GameRun(configure: EmptySea);
        // Either piece fits alone, but 8 + 8 is over 10, so the one added first is caught.
        var caught = run.AddPiece(Cluster.X - 1f, Cluster.Y, level: 1, value: 2, weight: 8f);
        var heavy = run.AddPiece(Cluster.X + 1f, Cluster.Y, level: 1, value: 2, weight: 8f);
        var caughtRenderer = caught.GetComponentInChildren<MeshRenderer>()!;
        var heavyRenderer = heavy.GetComponentInChildren<MeshRenderer>()!;
        // Read before the loop, because the blink swaps the material and the last check needs the
        // one to return to.
        var own = heavyRenderer.Material;

        run.StartTrip();
        run.LoopAround(Cluster);

        Assert.Same(run.Game.Config.matSuccess, caughtRenderer.Material);
        Assert.Same(run.Game.Config.matFailure, heavyRenderer.Material);
        run.Seconds(3.1f);
        Assert.Same(own, heavyRenderer.Material);
    }

    [Fact]
    public void Loop_EnclosingNothing_UsesUpItsParts_SwitchesThePortOn_AndShowsTheCargoValue()
    {
        using var run = new GameRun(configure: EmptySea);
        Assert.False(run.Game.PortCollider.Enabled);
        run.StartTrip();
        Assert.False(run.Game.PortCollider.Enabled);
        run.LoopAround(Cluster);

        Assert.True(run.Game.PortCollider.Enabled);
        Assert.True(run.Player.portPointers.ActiveSelf);
        Assert.Empty(run.Player.LineParts);
        // A closed line is spent even when it catches nothing: the trip's net drops from 60 by the
        // parts the loop used.
        Assert.Equal(60 - run.LastLineCount, run.Player.maxLineParts);
        Assert.True(run.LastLineCount > 20);
        var popup = run.Engine.Find("ValuePopup");
        Assert.NotNull(popup);
        Assert.Equal("+0", popup!.GetComponentInChildren<WorldLabel>()!.Text);
    }

    [Fact]
    public void PieceStillShrinkingFromACapture_IsNotCaughtAgainByTheNextLoop()
    {
        using var run = new GameRun(configure: c =>
        {
            // Two loops are sailed here, so the net is raised after EmptySea has set it to 60.
            EmptySea(c);
            c.netLength = 200;
        });
        var piece = run.AddPiece(Cluster.X, Cluster.Y, level: 1, value: 5, weight: 4f);

        run.StartTrip();
        run.LoopAround(Cluster);
        Assert.Equal(5, run.Player.CollectedValue);

        // Holds the piece where a capture leaves it until its shrink ends: still listed, still tagged.
        run.Engine.Tweens.KillAll(piece);
        run.LoopAround(Cluster);

        Assert.Contains(piece, run.Game.Level.spawnedObjects);
        // A second catch would fit the hold at 4 + 4 = 8 and raise the value to 10, so unchanged
        // totals show the piece was skipped. The zero messages below show it was not refused
        // either.
        Assert.Equal(5, run.Player.CollectedValue);
        Assert.Equal(4f, run.Player.CollectedWeight);
        Assert.Equal(0, run.Test.Count("Ship overloaded") + run.Test.Count("Need stronger net"));
    }

    [Fact]
    public void TouchingTheNewestPart_DoesNotCloseTheLoop()
    {
        using var run = new GameRun(configure: EmptySea);
        run.StartTrip();
        run.Steer(new Vector2(0f, -1f));
        run.Seconds(1f);
        run.DoubleTap();
        // Straight ahead for a while: the ship is always over the part it has just laid.
        run.Seconds(3f);
        Assert.Equal(PlayerController.DrawingState, run.State);
        Assert.True(run.Player.LineParts.Count > 5);
        // Closing a loop switches the port on, so a disabled collider shows that none was closed.
        Assert.False(run.Game.PortCollider.Enabled);
    }
}
