/*
 * Tests the adapter's banner and its handling of paid revenue through ProviderRig, which runs the
 * adapter on simulated frames and writes down its events. Each test starts the rig, drives the
 * adapter and the SDK model, and runs frames so that callbacks can arrive. It then reads the event
 * list, the impression tracker or the device's call log. The revenue tests show an interstitial
 * first, since the payment under test comes from a displayed ad.
 */
using Driftwell.Device.Mediation;
using Driftwell.Engine;

namespace Kestrova.HyperCasual.Tests.ads;

[Collection(SdkCollection.Name)]
public sealed class ProviderBannerRevenueTests
{
    [Fact]
    public void TheBanner_IsMadeOnceAtTheBottomCentre_ShownAndHidden_AndItsClickIsReportedWithItsUnit()
    {
        using var rig = new ProviderRig().Started();
        rig.Provider.ShowBanner();
        // Longer than the profile's load latency of 0.5 seconds, so there is a banner to press.
        rig.RealSeconds(0.6);
        Assert.NotNull(rig.Sdk.BannerOnScreen);
        rig.Sdk.PressBanner();
        rig.Frames(1);
        rig.Provider.HideBanner();
        rig.Provider.ShowBanner();

        Assert.Equal(["BannerShow", "ClickOnBanner(banner)", "BannerHide", "BannerShow"], rig.Events.Where(e => e.StartsWith("Banner", StringComparison.Ordinal) || e.StartsWith("Click", StringComparison.Ordinal)));
        // Two shows with a hide between them must share one createBanner call.
        var create = Assert.Single(rig.Device.CallLog.CallsTo("createBanner"));
        Assert.Equal(["banner", MediationModel.BottomCenter], create.Arguments);
    }

    [Fact]
    public void APaidImpression_AddsToTheLifetimeRevenue()
    {
        using var rig = new ProviderRig().Started();
        Assert.True(rig.Until("InterstitialCached"));
        rig.Provider.ShowAdWithLocation("p");
        rig.Frames(2);

        Assert.Equal(0.02, rig.Provider.ImpressionTracker!.LifetimeRevenue, 6);
    }

    /// <summary>
    /// Both ends of a range are equal, which fixes the paid value. The first three rows set no
    /// bound of their own; the last pays 0.5 against a bound of 0.1.
    /// </summary>
    public static TheoryData<string, string?> BadRevenue => new()
    {
        { "-1..-1", null },
        { "NaN..NaN", null },
        { "500..500", null },
        { "0.5..0.5", "0.1" },
    };

    [Theory]
    [MemberData(nameof(BadRevenue))]
    public void ARevenueThatCannotBeOne_IsLogged_AndNotAddedAnywhere(string range, string? bound)
    {
        // A range the profile cannot take stops the test with the parser's message, so a mistyped
        // row never runs with another revenue.
        var profile = ProviderRig.Always.TryWith(AdProfile.RevenueRangeKey, range, out var p, out var problem) ? p : throw new InvalidOperationException(problem);
        var local = bound is null ? null : new Dictionary<string, object> { [AppLovinProvider.RevenueBoundKey] = bound };
        using var rig = new ProviderRig(profile, local).Started();
        Assert.True(rig.Until("InterstitialCached"));
        rig.Provider.ShowAdWithLocation("p");
        rig.Frames(2);

        Assert.Equal(0, rig.Provider.ImpressionTracker!.LifetimeRevenue);
        Assert.Contains(rig.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("it is not reported", StringComparison.Ordinal));
        Assert.Empty(rig.Device.CallLog.CallsTo("logAdRevenue"));
    }
}
