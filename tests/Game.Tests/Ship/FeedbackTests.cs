/*
 * Checks what the player is shown after a loop, a sale or a net upgrade: reason labels over
 * refused pieces, bursts for captures, the value popup, the counting sale message, net level
 * badges and the net legend. Tests about loops place pieces near the spawn point, start the trip,
 * sail round them and read the labels at once, since a reason shows only for
 * ReasonLabels.ShowSeconds. They rest on CaptureSea's hold of 10 and net strength of 1. The badge
 * and legend tests need no trip and look at the scene as loaded.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.Ship;

public class FeedbackTests
{
    private static readonly Vector2 Cluster = CaptureSea.Cluster;

    private static void EmptySea(GameConfig c) => CaptureSea.Configure(c);

    /// <summary>
    /// Picks out the labels that are enabled now. The list is a snapshot, so it has to be taken
    /// again after time has run.
    /// </summary>
    private static List<WorldLabel> ShownReasons(GameRun run) => run.Game.Reasons.labels.Where(l => l.Enabled).ToList();

    /// <summary>
    /// Level, weight and expected reason, against a hold of 10 and a net of strength 1: 11 is over
    /// the hold, level 2 is over the net, and the last row breaks both limits.
    /// </summary>
    public static TheoryData<int, float, string> Refusals => new()
    {
        { 1, 11f, PlayerController.OverloadedReason },
        { 2, 1f, PlayerController.NetTooWeakReason },
        { 3, 20f, PlayerController.OverloadedReason },   // both too heavy and too strong: the hold speaks first
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedPiece_ShowsItsReasonOverIt_OnceForAMoment(int level, float weight, string reason)
    {
        using var run = new GameRun(configure: EmptySea);
        var piece = run.AddPiece(Cluster.X, Cluster.Y, level, value: 4, weight);
        run.StartTrip();
        run.LoopAround(Cluster);

        var shown = Assert.Single(ShownReasons(run));
        Assert.Equal(reason, shown.Text);
        // The label must stand straight above the piece, so the sideways offset in X and Z is zero
        // to three decimals and only the height may differ.
        var over = shown.Transform.Position - piece.Transform.Position;
        Assert.Equal(0f, new Vector2(over.X, over.Z).Length(), 3);
        Assert.InRange(over.Y, ReasonLabels.Height - 0.01f, ReasonLabels.Height + 1f);

        // The extra tenth of a second carries the run past the end of the showing time.
        run.Seconds(ReasonLabels.ShowSeconds + 0.1f);
        Assert.Empty(ShownReasons(run));
        Assert.Equal(0, run.Game.Reasons.Showing);
    }

    [Fact]
    public void APieceRefusedByTwoLoops_SaysWhyOnceForEachRefusal()
    {
        using var run = new GameRun(configure: c =>
        {
            // The shared setup comes first, because it would put the net back to 60, and this test
            // sails two loops on one trip.
            EmptySea(c);
            c.netLength = 200;
        });
        // Well out from the port, which the first loop opens: the second one starts nowhere near it.
        var at = Cluster + new Vector2(0f, -8f);
        var piece = run.AddPiece(at.X, at.Y, level: 2, value: 4, weight: 1f);
        run.StartTrip();

        // The loop number doubles as the expected message count, since the log keeps adding up: 1
        // after the first loop, 2 after the second. Each pass waits for its label to go, so the
        // next Single sees only the new one.
        for (var loop = 1; loop <= 2; loop++)
        {
            run.LoopAround(at);
            // One label for the one refusal, however many frames it shows for.
            var shown = Assert.Single(ShownReasons(run));
            Assert.Equal(PlayerController.NetTooWeakReason, shown.Text);
            Assert.Equal(loop, run.Test.Count(PlayerController.NetTooWeakReason));
            run.Seconds(ReasonLabels.ShowSeconds + 0.1f);
            Assert.Empty(ShownReasons(run));
        }
        // A refused piece stays in the level, which is what lets the second loop refuse it again.
        Assert.Contains(piece, run.Game.Level.spawnedObjects);
    }

    [Fact]
    public void ReasonsOfPiecesSideBySide_StandOneAboveTheOther_NotOverEachOther()
    {
        using var run = new GameRun(configure: EmptySea);
        // The pieces lie about 1.2 apart, close enough for their labels to compete for the same
        // place on the screen. All three are above net level 1, so each gets a reason.
        run.AddPiece(Cluster.X - 0.6f, Cluster.Y, level: 2, value: 4, weight: 1f);
        run.AddPiece(Cluster.X + 0.6f, Cluster.Y, level: 2, value: 4, weight: 1f);
        run.AddPiece(Cluster.X, Cluster.Y - 1.2f, level: 3, value: 4, weight: 1f);
        run.StartTrip();
        run.LoopAround(Cluster);

        var shown = ShownReasons(run);
        Assert.Equal(3, shown.Count);
        var points = new List<Vector2>();
        foreach (var label in shown)
        {
            Assert.True(label.TryGetScreenPoint(out var p), "a reason is off the screen");
            points.Add(p);
        }
        // Compares each pair once; three labels give the pairs 0-1, 0-2 and 1-2.
        for (var a = 0; a < points.Count; a++)
            for (var b = a + 1; b < points.Count; b++)
            {
                // Two labels are clear of each other when they are a label's width apart sideways
                // or a line's lift apart in height; one of the two is enough. Half a unit is
                // allowed for rounding.
                var apart = MathF.Abs(points[a].X - points[b].X) >= ReasonLabels.LabelWidth - 0.5f
                    || MathF.Abs(points[a].Y - points[b].Y) >= ReasonLabels.LineLift - 0.5f;
                Assert.True(apart, $"reasons at {points[a]} and {points[b]} cover each other");
            }
    }

    /// <summary>
    /// In the order added, 4 is caught, 4 + 7 = 11 is overloaded, level 2 beats net 1, and 4 + 6 =
    /// 10 just fits. That gives two reasons and two bursts.
    /// </summary>
    [Fact]
    public void EveryRefusalOfALoop_GetsItsOwnReason_AndCapturesGetABurstEach()
    {
        using var run = new GameRun(configure: EmptySea);
        run.AddPiece(Cluster.X - 1f, Cluster.Y - 1f, level: 1, value: 5, weight: 4f);   // caught
        run.AddPiece(Cluster.X + 1f, Cluster.Y - 1f, level: 1, value: 9, weight: 7f);   // overloaded
        run.AddPiece(Cluster.X, Cluster.Y, level: 2, value: 20, weight: 1f);            // net too weak
        run.AddPiece(Cluster.X + 1f, Cluster.Y + 1f, level: 1, value: 3, weight: 6f);   // caught (fits exactly)
        run.StartTrip();
        run.LoopAround(Cluster);

        // Sorted, so the check does not depend on which label took which reason.
        var texts = ShownReasons(run).Select(l => l.Text).Order().ToList();
        Assert.Equal([PlayerController.NetTooWeakReason, PlayerController.OverloadedReason], texts);
        Assert.Equal(2, run.Game.Bursts.Played);
        run.Seconds(CaptureBursts.Seconds + 0.05f);
        Assert.Equal(0, run.Game.Bursts.Playing);
    }

    [Fact]
    public void ALoopThatCatchesNothing_StillPopsTheValueAboard_AndShowsWhyNothingCame()
    {
        using var run = new GameRun(configure: EmptySea);
        run.AddPiece(Cluster.X, Cluster.Y, level: 2, value: 6, weight: 1f);
        run.StartTrip();
        run.LoopAround(Cluster);

        var popup = run.Engine.Find("ValuePopup");
        Assert.NotNull(popup);
        Assert.Equal("+0", popup!.GetComponentInChildren<WorldLabel>()!.Text);
        Assert.Equal(PlayerController.NetTooWeakReason, Assert.Single(ShownReasons(run)).Text);
        // Bursts belong to captures, so a loop with only a refusal plays none, though the popup
        // still appears.
        Assert.Equal(0, run.Game.Bursts.Played);
    }

    [Fact]
    public void TheSale_CountsUpInTheFinishMessageOnly_ThenAsksForATapToContinue()
    {
        // The currency level is stored before the scene loads, so the player starts with it and
        // the cargo of 7 sells for 7 * 3 = 21.
        using var run = new GameRun(configure: EmptySea, beforeLoad: e => e.Prefs.SetInt(StatKeys.CurrencyLevel, 3));
        run.AddPiece(Cluster.X, Cluster.Y, level: 1, value: 7, weight: 1f);
        run.StartTrip();
        run.LoopAround(Cluster);
        run.SailIntoPort();
        Assert.Equal(PlayerController.FinishedState, run.State);
        var p = run.Player;

        // The counter has the new amount at once; the message starts from nothing and counts.
        Assert.Equal("21", p.currencyText.Text);
        Assert.Equal(21, p.LastSale);
        Assert.Equal(SaleReadout.Text(0), p.finishText.Text);
        // Halfway through the count the message must be at neither end, while the currency counter
        // already holds the full amount.
        run.Seconds(SaleReadout.CountSeconds / 2f);
        Assert.True(run.Game.Sale.Counting);
        Assert.NotEqual(SaleReadout.Text(0), p.finishText.Text);
        Assert.NotEqual(SaleReadout.Text(21), p.finishText.Text);
        Assert.Equal("21", p.currencyText.Text);
        // Another full CountSeconds after the half takes the count past its end. The prompt must
        // still be hidden, because the message is still up.
        run.Seconds(SaleReadout.CountSeconds);
        Assert.Equal("Sold +21", p.finishText.Text);
        Assert.False(run.Game.ContinueLabel.Enabled);

        // The prompt takes over only once the message has gone, and the extra frame gives it time
        // to appear.
        run.Until(() => !p.finishText.Enabled);
        run.Frame();
        Assert.True(run.Game.ContinueLabel.Enabled);
        Assert.Equal(ContinuePrompt.Text, run.Game.ContinueLabel.Text);

        run.Tap(new Vector2(270f, 500f));
        run.Test.Frames(2);
        Assert.Equal(PlayerController.IdleState, run.State);
        Assert.False(run.Game.ContinueLabel.Enabled);
    }

    public static TheoryData<string> Kinds => new() { "Can", "Bottle", "Bag", "Crate", "Tyre", "Barrel" };

    /// <summary>
    /// Builds the templates with the game's own palette, because Assert.Same compares material
    /// instances and not colours.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryPiece_WearsTheBadgeOfItsNetLevel_AndABlinkLeavesTheBadgeAlone(string kind)
    {
        using var run = new GameRun(configure: EmptySea);
        var template = GarbageTemplates.Create(run.Game.Palette).Single(t => t.Name == kind);
        var piece = run.Engine.Instantiate(template, new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var level = piece.GetComponent<CollectibleController>()!.level;
        var badge = piece.Transform.Find(GarbageTemplates.NetBadgeName)!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(run.Game.Palette.NetLevel(level), badge.Material);

        // The blink recolours the piece for a second, and the badge is checked while it runs. If
        // it changed too, the piece would stop showing its net level.
        piece.GetComponent<CollectibleController>()!.Blink(run.Game.Palette.Failure, 1f);
        Assert.Same(run.Game.Palette.NetLevel(level), badge.Material);
    }

    [Fact]
    public void TheNetLegend_LightsTheLevelsTheNetTakes_AndANetUpgradeLightsTheNext()
    {
        // The stored 100 is there to pay for the upgrade, which costs currency.
        using var run = new GameRun(configure: EmptySea, beforeLoad: e => e.Prefs.SetInt(StatKeys.CollectedCurrency, 100));
        var chips = run.Engine.Find("netLegend")!.GetComponent<NetLevelLegend>()!.chips;
        // Only the alpha is compared. At strength 1 the first chip is solid and the other two are
        // faint; after the upgrade to 2 the second is solid as well.
        Assert.Equal([1f, NetLevelLegend.Faint, NetLevelLegend.Faint], chips.Select(c => c.Color.A));
        run.Player.UpgradeNetStrength();
        Assert.Equal([1f, 1f, NetLevelLegend.Faint], chips.Select(c => c.Color.A));
    }
}
