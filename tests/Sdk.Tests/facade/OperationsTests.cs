/*
 * Exercises the operations a game calls on a started facade: region, Wi-Fi settings, installed
 * apps, consent requests, the return from background, and what remains once the facade is
 * destroyed. The tests set up a StartUpRig, start it, call TAMSU or one of its mechanisms, and
 * read the effect from the simulated device, the rig's consent service or the logged messages.
 * Only the country table is checked without a rig.
 */
using Driftwell.Device.Activity;
using Driftwell.Device.Profile;
using Velmora.Consent;

namespace Kestrova.HyperCasual.Tests.Facade;

[Collection(SdkCollection.Name)]
public sealed class OperationsTests
{
    /// <summary>
    /// The last row is a valid locale whose country the table lacks, so its region is empty and a
    /// warning is expected.
    /// </summary>
    public static TheoryData<string, string> Regions => new()
    {
        // the device's locale, the region the game gets
        { "en_US", "US" },
        { "de_DE", "DE" },
        { "en_GB", "GB" },
        { "sr_RS", "RS" },
        { "en_AQ", "" },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void GetDeviceRegion_GivesTheTwoLetterCode_AndForACountryOutsideTheTableNothingAndOneWarning(string locale, string region)
    {
        using var rig = new StartUpRig(profile: DeviceProfile.Default with { Locale = locale });
        rig.Start();

        Assert.Equal(region, TAMSU.GetDeviceRegion());
        // The second call is there for the warning count: for "en_AQ" both calls give "" but only
        // one message may be logged, and for a known region such as "US" none.
        Assert.Equal(region, TAMSU.GetDeviceRegion());
        Assert.Equal(region.Length == 0 ? 1 : 0, rig.Scope.Messages.Count(m => m.Contains("is not one the SDK knows", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Codes match in upper case only: "USA" gives "US" while "usa" gives "", the same answer as
    /// for an unknown code.
    /// </summary>
    [Theory]
    [InlineData("SCG", "CS")]
    [InlineData("TAJ", "TJ")]
    [InlineData("USA", "US")]
    [InlineData("usa", "")]
    [InlineData("XYZ", "")]
    public void TheCountryTable_HoldsItsRowsAndItsTwoExceptions(string iso3, string iso2)
    {
        Assert.Equal(126, DeviceRegionMechanism.Countries.Count);
        Assert.Equal(iso2, DeviceRegionMechanism.ConvertISO3ToISO2(iso3));
    }

    [Fact]
    public void ShowWifiSettings_StartsTheSettingsIntentOnTheActivity()
    {
        using var rig = new StartUpRig();
        rig.Start();
        TAMSU.ShowWifiSettings();
        // Compares the whole list, so a second start of the settings would fail as well as a wrong
        // action.
        Assert.Equal([TAMSU.WifiSettingsAction], DeviceActivity.For(rig.Scope.Device).StartedActions);
    }

    [Fact]
    public void HasApp_AsksThePackageManagerForALaunchIntent()
    {
        using var rig = new StartUpRig(profile: DeviceProfile.Default with { Locale = "en_US", InstalledApps = ["com.other.game"] });
        rig.Start();
        Assert.True(WhitelistMechanism.instance!.HasApp("com.other.game"));
        Assert.False(WhitelistMechanism.instance.HasApp("com.not.there"));
        Assert.False(WhitelistMechanism.instance.HasApp(""));
    }

    /// <summary>
    /// A missing flag leaves asking switched on, and "false" switches it off. With the flag on, a
    /// Denied status still prevents the request, but Granted does not.
    /// </summary>
    public static TheoryData<string?, ConsentStatus, int> ReviewModes => new()
    {
        // "TAMSU_SHOW_IDFA_POPUP" remote value, the identifier's status, asks after two calls
        { null, ConsentStatus.Unknown, 1 },
        { "false", ConsentStatus.Unknown, 0 },
        { "TRUE", ConsentStatus.Denied, 0 },
        { "TRUE", ConsentStatus.Granted, 1 },
    };

    [Theory]
    [MemberData(nameof(ReviewModes))]
    public void SetReviewMode_AsksForTheIdentifierOncePerRun_UnlessSwitchedOffOrDenied(string? flag, ConsentStatus status, int asks)
    {
        using var rig = new StartUpRig();
        rig.Start();
        // A null flag becomes a loaded but empty map, so the case tested is a missing key and not
        // a configuration that never arrived.
        rig.RemoteConfig.Loaded = flag is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["TAMSU_SHOW_IDFA_POPUP"] = flag };
        rig.Consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, status);

        TAMSU.SetReviewMode(false);
        TAMSU.SetReviewMode(true);
        TAMSU.SetReviewMode(true);

        // Counts over all the calls above, so asking again on a repeat would give 2 instead of 1.
        Assert.Equal(asks, rig.Consent.Asks.Count(a => a == ConsentType.AdvertisingIdentifier));
    }

    [Fact]
    public async Task ShowConsent_AsksForThePolicyAndAnalyticsTogether()
    {
        using var rig = new StartUpRig();
        rig.Start();
        await TAMSU.ShowConsent();
        // The two flags must arrive combined in one request; asking for them separately would
        // leave two entries in the list.
        Assert.Equal([ConsentType.PrivacyPolicy | ConsentType.Analytics], rig.Consent.Asks);
    }

    [Fact]
    public void BackFromBackground_IsRaisedOnlyForAResumeAfterAPause()
    {
        using var rig = new StartUpRig();
        rig.Start();
        rig.Scope.Frames(1);
        var raised = 0;
        TAMSU.BackFromBackgroundEvent += () => raised++;

        // A resume with no pause before it, as an engine may report at start-up, must not raise
        // the event.
        rig.Scope.Engine.SetPaused(false);
        Assert.Equal(0, raised);
        rig.Scope.Engine.SetPaused(true);
        rig.Scope.Engine.SetPaused(false);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void OnceTheFacadeIsDestroyed_EveryOperationAnswersFalseOrDoesNothing()
    {
        using var rig = new StartUpRig();
        var facade = rig.Start();
        rig.Scope.Engine.Destroy(facade.GameObject);
        rig.Scope.Frames(1);

        Assert.False(TAMSU.IsInterstitialReady("p"));
        Assert.False(TAMSU.IsRewardedReady("p"));
        Assert.False(TAMSU.IsRewardedShowed());
        TAMSU.ShowInterstitial("p");
        TAMSU.ShowRewarded("p");
        TAMSU.ShowBanner();
        TAMSU.DisableAds(true);
        // Before attribution starts, a living facade queues purchases; a destroyed one must drop
        // them, hence the zero count below.
        TAMSU.TrackPurchase(new PurchaseEventArgs(new PurchasedProduct(ProductType.Consumable, "c", "t", "{}", 1m, "EUR")), null, false);
        rig.Scope.Frames(2);

        Assert.Equal("", TAMSU.GetDeviceRegion());
        Assert.Equal("", TAMSU.GetAppId());
        Assert.Equal(0, TAMSU.QueuedPurchases);
        // DisableAds(true) normally outlives a restart, so this makes sure that a destroyed facade
        // writes nothing to the preferences.
        Assert.False(rig.Scope.Engine.Prefs.HasKey(TAMSU.NoAdsKey));
    }
}
