/*
 * Tests the adapter from before Initialize until its first loads, and what consent changes on the
 * way. Some tests use a bare ProviderRig to look at the adapter before or during Initialize;
 * others call Started, which sets the consent, initialises and runs three frames until the SDK is
 * ready. Consent has to be set before Initialize, because the audience network's options are
 * applied inside that call, ahead of the SDK's own start. Results are read from the SDK model, the
 * log lines, the device's call log and its count of open handles.
 */
using Driftwell.Device.AudienceNetwork;
using Driftwell.Device.Java;
using Driftwell.Device.Mediation;

namespace Kestrova.HyperCasual.Tests.ads;

[Collection(SdkCollection.Name)]
public sealed class ProviderStartTests
{
    [Fact]
    public void BeforeTheSdkIsInitialised_QueriesAreFalse_AndShowsAndLoadsAreIgnored_ARewardedShowFailsOneFrameLater()
    {
        // Started is left out on purpose: the SDK is still uninitialised for the whole test.
        using var rig = new ProviderRig();
        rig.Provider.ShowBanner();
        rig.Provider.ShowAdWithLocation("p");
        rig.Provider.StartCachingInterstitial();
        Assert.False(rig.Provider.IsInterstitialReady("p"));
        Assert.False(rig.Provider.IsVideoAvailable("p"));

        rig.Provider.ShowVideo("shop");
        Assert.Empty(rig.Events);
        rig.Frames(1);

        // The placement is empty because no video has been shown yet; "shop" from the refused
        // request is not used.
        Assert.Equal(["VideoFail()"], rig.Events);
        Assert.Empty(rig.Device.CallLog.CallsTo("loadAd"));
        Assert.Empty(rig.Device.CallLog.CallsTo("showAd"));
    }

    [Fact]
    public void Initialising_LogsItsStartAndEnd_GivesTheSdkTheKeyAndTheAttributionId_AndLoadsBothFormatsOnceReady()
    {
        using var rig = new ProviderRig();
        rig.Provider.SetConsent(true);
        rig.Provider.Initialize(autoInterstitialCaching: true);

        var lines = rig.Lines.Select(l => l.Message).ToList();
        // The spelling in the end line is matched exactly as it is logged, here and in the count
        // of a later test.
        Assert.True(lines.IndexOf("START Init AppLovin") < lines.IndexOf("END Init AppLivin"));
        Assert.Equal("desktop-key", rig.Sdk.SdkKey);
        Assert.Equal(AppsFlyer.getAppsFlyerId(), rig.Sdk.UserId);
        Assert.NotEmpty(rig.Sdk.UserId);
        Assert.NotNull(rig.Provider.ImpressionTracker);
        // The tracker sits on its own object below the adapter's.
        Assert.Same(rig.Provider.Transform, rig.Provider.ImpressionTracker!.Transform.Parent);

        Assert.True(rig.Until("VideoCached"));
        Assert.True(rig.Until("InterstitialCached"));
        // Once the SDK is ready the video is requested first, then the interstitial.
        Assert.Equal(["VideoRequest", "InterstitialRequest"], rig.Events.Take(2));
        Assert.True(rig.Provider.IsVideoAvailable("any"));
        Assert.True(rig.Provider.IsInterstitialReady("any"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheConsent_SetsTheSdksFlags_AndOnlyAGrantedOneTouchesTheAudienceNetwork(bool consent)
    {
        using var rig = new ProviderRig().Started(consent);

        Assert.Equal(consent, rig.Sdk.HasUserConsent);
        Assert.Equal(!consent, rig.Sdk.DoNotSell);
        // Null means the options were never set. A granted consent sets them to an empty list with
        // country and state 0; a denied one leaves them alone.
        var options = AudienceNetworkAdSettings.DataProcessingOptions(rig.Device);
        if (consent)
        {
            Assert.NotNull(options);
            Assert.Empty(options.Options);
            Assert.Equal((0, 0), (options.Country, options.State));
        }
        else
        {
            Assert.Null(options);
        }
    }

    /// <summary>An audience-network settings class without the data-processing options, as a device that lacks them has.</summary>
    private static class AdSettingsWithoutOptions
    {
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutTheAudienceNetworksOptions_AGrantedConsentLeavesInitialiseBeforeTheSdkStarts_ADeniedOneDoesNotNeedThem(bool consent)
    {
        using var rig = new ProviderRig();
        // Replaces the settings class under its Java name before Initialize, so the call that sets
        // the options finds no such method and raises a JavaException.
        rig.Device.Registry.Register(AudienceNetworkAdSettings.JavaName, typeof(AdSettingsWithoutOptions));
        rig.Provider.SetConsent(consent);

        if (consent) Assert.Throws<JavaException>(() => rig.Provider.Initialize(autoInterstitialCaching: true));
        else rig.Provider.Initialize(autoInterstitialCaching: true);
        // As many frames as Started runs, so an SDK that had been started would be initialised by
        // now.
        rig.Frames(3);

        Assert.Equal(!consent, rig.Sdk.IsInitialized);
        Assert.Equal(consent ? 0 : 1, rig.Lines.Count(l => l.Message == "END Init AppLivin"));
    }

    /// <summary>
    /// Compares the handles left open by two fresh rigs. A denied consent creates no options and
    /// serves as the baseline, so an equal count for a granted one means its extra Java objects
    /// were released.
    /// </summary>
    [Fact]
    public void TheJavaObjectsOfTheDataProcessingOptions_AreReleased()
    {
        static int HandlesLeft(bool consent)
        {
            using var rig = new ProviderRig();
            // Counted after the rig is built, which leaves only the handles opened by starting it.
            var before = rig.Device.OpenHandles;
            rig.Started(consent);
            // The difference is worked out before the using statement disposes the rig.
            return rig.Device.OpenHandles - before;
        }

        Assert.Equal(HandlesLeft(consent: false), HandlesLeft(consent: true));
    }

    [Fact]
    public void WithoutAutomaticCaching_NoInterstitialLoadsUntilAsked_ThenItKeepsReloadingByItself()
    {
        using var rig = new ProviderRig().Started(autoInterstitialCaching: false);
        // Four times the load latency, so an automatic request would have shown itself.
        rig.RealSeconds(2);
        Assert.DoesNotContain("InterstitialRequest", rig.Events);

        rig.Provider.StartCachingInterstitial();
        Assert.True(rig.Until("InterstitialCached"));
        rig.Provider.ShowAdWithLocation("p");
        rig.RealSeconds(1.1);
        rig.Sdk.Press(MediationModel.CloseControl);

        Assert.True(rig.Until("InterstitialCached", 2));
        // One request was asked for; the other followed the close without a further call.
        Assert.Equal(2, rig.Events.Count(e => e == "InterstitialRequest"));
    }
}
