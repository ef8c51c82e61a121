/*
 * Tests how a rewarded request made through the facade is shared between mediated videos and
 * cross-promotion ads, and that each request ends in one outcome. The interval parameter decides
 * the turn: with 3 and both kinds available, each third request goes to cross-promotion. The first
 * test ends each ad in the way its kind needs and records the order; the second has no mediated
 * provider and walks through the ways a cross-promotion request can end.
 */
using Driftwell.Device.Mediation;
using Velmora.CrossPromo;

namespace Kestrova.HyperCasual.Tests.ads;

[Collection(SdkCollection.Name)]
public sealed class RewardedMechanismTests
{
    private static Dictionary<string, string> Interval(string value) => new() { [RewardedMechanism.IntervalKey] = value };

    /// <summary>
    /// Compared before and after a request, this count tells which kind of ad answered it.
    /// </summary>
    private static int MediatedShows(MechanismRig rig) => rig.Provider.Events.Count(e => e.StartsWith("VideoDisplay(", StringComparison.Ordinal));

    /// <summary>
    /// Names as the facade's events are recorded: "VideoCancel" here, where the adapter's own event
    /// is written "VideoCanceled".
    /// </summary>
    private static readonly string[] Outcomes = ["VideoSuccess", "VideoCancel", "VideoFail"];

    [Fact]
    public void Interval3_BothKindsAvailable_MediatedMediatedCrossPromotion_EachWithOneOutcome()
    {
        using var rig = new MechanismRig(Interval("3"));
        rig.Shelf.Stock(AdUnit.Rewarded);
        var kinds = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            var before = MediatedShows(rig);
            var outcomes = rig.Names.Count(Outcomes.Contains);
            TAMSU.ShowRewarded("chest");
            rig.Frames(2);
            if (MediatedShows(rig) > before)
            {
                kinds.Add("M");
                // The video runs past its end before the close, and the time after it leaves room
                // for the delayed outcome and the next load.
                rig.RealSeconds(2.5);
                rig.Sdk.Press(MediationModel.CloseControl);
                rig.RealSeconds(2);
            }
            else
            {
                kinds.Add("C");
                var ad = rig.Last<Rewarded>();
                ad.OnAdExecuted(true);
                ad.HideWithResult(true);
                rig.Frames(2);
            }
            // Checked on each round, so neither a missing outcome nor a doubled one can be evened
            // out by another round.
            Assert.Equal(outcomes + 1, rig.Names.Count(Outcomes.Contains));
        }
        Assert.Equal(["M", "M", "C", "M", "M", "C"], kinds);
    }

    /// <summary>
    /// A failed execution ends the request without a hide. The last two rows have no ad to end, so
    /// their action is null: one for an empty shelf, one because interval -1 switches
    /// cross-promotion off although an ad is in stock.
    /// </summary>
    public static TheoryData<string, int, Action<Rewarded>?, string> CrossPromoOutcomes => new()
    {
        // interval, stock, how the web view ends the ad, the one outcome
        { "0", 1, ad => { ad.OnAdExecuted(true); ad.HideWithResult(true); }, "VideoSuccess" },
        { "0", 1, ad => { ad.OnAdExecuted(true); ad.HideWithResult(false); }, "VideoCancel" },
        { "0", 1, ad => ad.OnAdExecuted(false), "VideoFail" },
        { "0", 0, null, "VideoFail" },
        { "-1", 1, null, "VideoFail" },
    };

    [Theory]
    [MemberData(nameof(CrossPromoOutcomes))]
    public void WithNoMediatedVideo_EachRequestEndsInExactlyOneOutcome_OneFrameAfterTheEnd(string interval, int stock, Action<Rewarded>? end, string outcome)
    {
        using var rig = new MechanismRig(Interval(interval), withProvider: false);
        rig.Shelf.Stock(AdUnit.Rewarded, stock);

        TAMSU.ShowRewarded("chest");
        if (end is not null) end(rig.Last<Rewarded>());
        // The ad has ended but its outcome must wait for a frame, so game code is not called back
        // from inside the web view's callback.
        Assert.DoesNotContain(rig.Names, Outcomes.Contains);
        rig.Frames(3);

        Assert.Single(rig.Names, Outcomes.Contains);
        Assert.Equal(outcome, rig.Names.Single(Outcomes.Contains));
        Assert.False(TAMSU.IsRewardedShowed());
        // A used cross-promotion ad is replaced at once; with interval -1 the service is never asked.
        Assert.Equal(interval == "-1" ? 0 : stock == 0 ? 2 : 2, rig.Shelf.AsksFor(AdUnit.Rewarded));
    }
}
