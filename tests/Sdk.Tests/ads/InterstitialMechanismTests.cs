/*
 * Tests which side serves an interstitial, the mediated provider or cross-promotion, and what
 * happens when neither can or a cooldown forbids it. Remote values set the interval and the
 * cooldown before the rig starts, and the shelf decides how many cross-promotion ads exist. A test
 * then calls TAMSU.ShowInterstitial, runs frames and closes the ad, through CloseMediated for a
 * mediated one or Hide for a cross-promotion one. The rig's event list, with frame numbers, shows
 * the outcome and its timing.
 */
using Driftwell.Device.Mediation;
using Velmora.CrossPromo;

namespace Kestrova.HyperCasual.Tests.ads;

[Collection(SdkCollection.Name)]
public sealed class InterstitialMechanismTests
{
    private static Dictionary<string, string> Interval(string value) => new() { [InterstitialMechanism.IntervalKey] = value };

    /// <summary>Shows <paramref name="count"/> interstitials one after another, each closed; "M" for mediated, "C" for cross-promotion.</summary>
    private static List<string> Shows(MechanismRig rig, int count)
    {
        var kinds = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var handed = rig.Shelf.Handed.Count(a => a is Interstitial);
            var mediated = MediatedShows(rig);
            TAMSU.ShowInterstitial("level_end");
            rig.Frames(2);
            // The kind is read from the provider's events: if its display count rose within the
            // two frames the show was mediated, otherwise it is taken as cross-promotion.
            if (MediatedShows(rig) > mediated)
            {
                kinds.Add("M");
                rig.CloseMediated();
                continue;
            }
            var ad = rig.Last<Interstitial>();
            Assert.True(rig.Shelf.Handed.Count(a => a is Interstitial) >= handed);
            kinds.Add("C");
            // The test reports the successful display itself instead of waiting for the web view,
            // then hides the ad. The two frames let the close come through before the next show.
            ad.OnAdExecuted(true);
            ad.Hide();
            rig.Frames(2);
        }
        return kinds;
    }

    private static int MediatedShows(MechanismRig rig) => rig.Provider.Events.Count(e => e.StartsWith("InterstitialDisplay(", StringComparison.Ordinal));

    /// <summary>
    /// A positive interval n gives every nth show to cross-promotion: 3 yields M, M, C and 1 yields
    /// only C. With 0 or -1 the mediated side keeps all shows while it has ads.
    /// </summary>
    public static TheoryData<string, string[]> Rotations => new()
    {
        { "3", ["M", "M", "C", "M", "M", "C"] },
        { "2", ["M", "C", "M", "C"] },
        { "1", ["C", "C", "C"] },
        { "0", ["M", "M", "M"] },
        { "-1", ["M", "M", "M"] },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void BothKindsAvailable_TheIntervalRotatesCrossPromotionIn(string interval, string[] expected)
    {
        using var rig = new MechanismRig(Interval(interval));
        rig.Shelf.Stock(AdUnit.Interstitial);

        Assert.Equal(expected, Shows(rig, expected.Length));
        Assert.Equal(expected.Length, rig.Names.Count(n => n == "InterstitialClose"));
        Assert.DoesNotContain("InterstitialFail", rig.Names);
    }

    /// <summary>
    /// Here 0 differs from -1: it keeps cross-promotion out of the rotation but allows it as a
    /// fallback. A missing, negative or unreadable interval never asks the service, even with an ad
    /// in stock. With 0 and an empty shelf the service is asked twice before the show fails.
    /// </summary>
    public static TheoryData<string?, int, string, int> Fallbacks => new()
    {
        // interval, cross-promotion stock, outcome, asks of the service
        { null, 1, "InterstitialFail", 0 },
        { "-1", 1, "InterstitialFail", 0 },
        { "abc", 1, "InterstitialFail", 0 },
        { "0", 1, "InterstitialDisplay", 1 },
        { "0", 0, "InterstitialFail", 2 },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void WithTheMediatedSideFailing_CrossPromotionIsTheFallback_OrTheFailureComesOneFrameLater(string? interval, int stock, string outcome, int asks)
    {
        using var rig = new MechanismRig(interval is null ? null : Interval(interval), withProvider: false);
        rig.Shelf.Stock(AdUnit.Interstitial, stock);

        TAMSU.ShowInterstitial("p");
        // Nothing may be raised inside the ShowInterstitial call itself, so a caller never gets
        // the outcome before the call returns.
        Assert.Empty(rig.Events);
        if (outcome == "InterstitialDisplay") rig.Last<Interstitial>().OnAdExecuted(true);
        rig.Frames(2);

        var (name, frame) = Assert.Single(rig.Events);
        Assert.Equal(outcome, name);
        // The rig raises its frame number after running a frame, so an event from the first frame
        // after the show still carries 0.
        Assert.Equal(0, frame);
        Assert.Equal(asks, rig.Shelf.AsksFor(AdUnit.Interstitial));
        // Neither a failed show nor a fallback moves the rotation's counter.
        Assert.Equal(0, rig.Interstitials.NormalAdsCounter);
    }

    [Fact]
    public void ACrossPromotionInterstitial_HidesTheBanner_AndShowsItAgainAfterTheClose()
    {
        using var rig = new MechanismRig(Interval("1"));
        rig.Shelf.Stock(AdUnit.Interstitial);
        TAMSU.ShowBanner();
        rig.Frames(1);
        Assert.True(BannerMechanism.BannerOnScreen);

        TAMSU.ShowInterstitial("p");
        var ad = rig.Last<Interstitial>();
        // The banner is checked only after the ad reports that it is displayed, and must be gone
        // by then.
        ad.OnAdExecuted(true);
        Assert.False(BannerMechanism.BannerOnScreen);
        ad.Hide();
        rig.Frames(2);

        // The rig also records banner events, so the names are filtered before the order is
        // compared.
        Assert.Equal(["InterstitialDisplay", "InterstitialClose"], rig.Names.Where(n => n.StartsWith("Interstitial", StringComparison.Ordinal)));
        Assert.True(BannerMechanism.BannerOnScreen);
        Assert.True(ad.IsDestroyed);
    }

    [Fact]
    public void InsideTheCooldown_AShowFailsOneFrameLater_AndTheBannerStaysUp_AfterItTheShowGoesAhead()
    {
        using var rig = new MechanismRig(new Dictionary<string, string> { [InterstitialMechanism.CooldownKey] = "30" });
        TAMSU.ShowBanner();
        rig.Frames(1);
        Assert.True(BannerMechanism.BannerOnScreen);
        TAMSU.ShowInterstitial("a");
        rig.Frames(2);
        // Closing takes about 3.6 seconds of the rig's time, so show "b" still falls well inside
        // the 30-second cooldown.
        rig.CloseMediated();
        rig.Frames(1);
        Assert.True(BannerMechanism.BannerOnScreen);
        var shows = MediatedShows(rig);

        TAMSU.ShowInterstitial("b");
        Assert.True(BannerMechanism.BannerOnScreen);
        rig.Frames(2);
        // The refusal is heard as an ordinary InterstitialFail, and the unchanged count below
        // proves that the provider was not asked to display anything.
        Assert.Equal("InterstitialFail", rig.Names.Last());
        Assert.Equal(shows, MediatedShows(rig));

        rig.RealSeconds(30);
        TAMSU.ShowInterstitial("c");
        rig.Frames(2);
        Assert.Equal(shows + 1, MediatedShows(rig));
    }

    /// <summary>
    /// "NaN" needs its own row because .NET parses it as a valid floating-point number, so a check
    /// that only catches parse failures would let it through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("-5")]
    [InlineData("NaN")]
    public void ACooldownThatIsMissingOrNotASecondCount_IsOff(string value)
    {
        using var rig = new MechanismRig(new Dictionary<string, string> { [InterstitialMechanism.CooldownKey] = value });
        TAMSU.ShowInterstitial("a");
        rig.Frames(2);
        rig.CloseMediated();

        Assert.False(rig.Interstitials.InCooldown);
        TAMSU.ShowInterstitial("b");
        rig.Frames(2);
        Assert.Equal(2, MediatedShows(rig));
    }
}
