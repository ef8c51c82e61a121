/*
 * Tests how the facade's banner splits its time between the ads provider and cross-promotion, and
 * when it gives way to full-screen or disabled ads. The tests build a MechanismRig with the remote
 * values they need, make static TAMSU calls and move time on through the rig. They then read the
 * provider's recorded events, the shelf's count of asks and the mechanism's state. The rig swaps
 * process-wide services, so the class joins the collection that runs without parallel tests.
 */
using Velmora.CrossPromo;

namespace Kestrova.HyperCasual.Tests.ads;

[Collection(SdkCollection.Name)]
public sealed class BannerMechanismTests
{
    private static int ProviderShows(MechanismRig rig) => rig.Provider.Events.Count(e => e == "BannerShow");

    [Fact]
    public void WithNoRemoteKeys_TheProvidersBannerIsShownOnce_AndNeverReloaded()
    {
        using var rig = new MechanismRig();
        TAMSU.ShowBanner();
        TAMSU.ShowBanner();
        // 45 seconds spans two turns of 20, so a reload at the end of a turn would show up in the
        // counts below.
        rig.RealSeconds(45);

        Assert.Equal(1, ProviderShows(rig));
        Assert.Equal(20f, rig.Banner.RefreshTimer);
        Assert.Equal(1, rig.Banner.Count);
        Assert.Equal(0, rig.Shelf.AsksFor(AdUnit.Banner));
    }

    /// <summary>
    /// The interval is always the unreadable "x", which must give 0. Only a positive number
    /// replaces the 20 seconds: "7.5" is kept, "-3" is not.
    /// </summary>
    [Theory]
    [InlineData("0", 20f, 0)]
    [InlineData("abc", 20f, 0)]
    [InlineData("-3", 20f, 0)]
    [InlineData("7.5", 7.5f, 0)]
    public void BadOrZeroTurnLengths_Give20Seconds(string refresh, float expected, int interval)
    {
        using var rig = new MechanismRig(new Dictionary<string, string> { [BannerMechanism.RefreshTimeKey] = refresh, [BannerMechanism.IntervalKey] = "x" });
        TAMSU.ShowBanner();
        Assert.Equal(expected, rig.Banner.RefreshTimer);
        Assert.Equal(interval, rig.Banner.Interval);
    }

    [Fact]
    public void Interval2_CrossPromotionAndProviderTakeTurns_AndAFullTurnReplacesTheCrossPromotionBanner()
    {
        using var rig = new MechanismRig(new Dictionary<string, string> { [BannerMechanism.IntervalKey] = "2" });
        rig.Shelf.Stock(AdUnit.Banner);
        TAMSU.ShowBanner();
        Assert.True(rig.Banner.NimbOnScreen);
        var first = rig.Last<Banner>();
        // Half a second more than the 20-second turn, so the turn has surely changed.
        rig.RealSeconds(20.5);
        Assert.False(rig.Banner.NimbOnScreen);
        Assert.Equal(1, ProviderShows(rig));
        Assert.True(first.IsDestroyed);
        rig.RealSeconds(20.5);

        Assert.True(rig.Banner.NimbOnScreen);
        Assert.NotSame(first, rig.Last<Banner>());
        // Three turns so far: cross-promotion, provider, cross-promotion.
        Assert.Equal(3, rig.Banner.Count);
    }

    [Fact]
    public void AFullScreenAd_PutsTheBannerAside_AndItComesBackAfter_UnlessTheGameHidItMeanwhile()
    {
        using var rig = new MechanismRig();
        TAMSU.ShowBanner();
        Assert.True(BannerMechanism.BannerOnScreen);

        TAMSU.ShowInterstitial("a");
        Assert.False(BannerMechanism.BannerOnScreen);
        rig.Frames(2);
        rig.CloseMediated();
        Assert.True(BannerMechanism.BannerOnScreen);
        // Coming back costs the provider a second BannerShow. The count stays at 2 below because
        // the game hid the banner while the ad was up.
        Assert.Equal(2, ProviderShows(rig));

        TAMSU.ShowInterstitial("b");
        TAMSU.HideBanner();
        rig.Frames(2);
        rig.CloseMediated();
        Assert.False(BannerMechanism.BannerOnScreen);
        Assert.Equal(2, ProviderShows(rig));
    }

    [Fact]
    public void DisabledAds_ShowNoBannerAndNoInterstitial_ButRewardedStay()
    {
        using var rig = new MechanismRig();
        TAMSU.DisableAds(false);

        TAMSU.ShowBanner();
        TAMSU.ShowInterstitial("a");
        TAMSU.ShowRewarded("r");
        rig.Frames(2);

        Assert.Equal(0, ProviderShows(rig));
        Assert.DoesNotContain(rig.Provider.Events, e => e.StartsWith("InterstitialDisplay", StringComparison.Ordinal));
        Assert.Contains("VideoDisplay(r)", rig.Provider.Events);
    }
}
