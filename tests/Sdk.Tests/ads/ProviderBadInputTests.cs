/*
 * Tests how the ads provider copes with missing configuration, stray or repeated callbacks,
 * shutdown during an ad and overlapping shows. Most tests start from Ready, which returns a rig
 * with both ad kinds loaded and an empty event list. They then mix real actions on the desktop
 * mediation SDK with callbacks injected by hand. Results are read from the provider's events, the
 * log and the device's call log.
 */
using Driftwell.Device.Mediation;
using Driftwell.Engine;

namespace Kestrova.HyperCasual.Tests.ads;

[Collection(SdkCollection.Name)]
public sealed class ProviderBadInputTests
{
    private static readonly Driftwell.Device.Mediation.AdInfo Ad = new("inter", AdFormat.Interstitial, "Harbor Ads", "p", 0.01);

    /// <summary>
    /// Clearing the events after both loads means a later Cached or Request entry can only come
    /// from what the test does.
    /// </summary>
    private static ProviderRig Ready()
    {
        var rig = new ProviderRig().Started();
        Assert.True(rig.Until("InterstitialCached"));
        Assert.True(rig.Until("VideoCached"));
        rig.Events.Clear();
        return rig;
    }

    private static bool Warned(ProviderRig rig, string text) =>
        rig.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void MissingAdUnits_AreLogged_AndGoToTheSdkEmpty_WhichNeverFillsThem()
    {
        // Covers both kinds of missing: the video key is present but empty, the interstitial key
        // is removed. The removal comes before Started, so the provider starts with the document
        // already changed.
        using var rig = new ProviderRig(local: new Dictionary<string, object> { ["applovin_video_id"] = "" });
        var document = TAMSU.Instance!.configuration!;
        document.Remove("applovin_interstitial_id");
        rig.Started();

        Assert.True(rig.Until("VideoCachedFail"));
        Assert.True(rig.Until("InterstitialCachedFail"));
        Assert.True(Warned(rig, "\"applovin_video_id\" is missing or empty"));
        Assert.True(Warned(rig, "\"applovin_interstitial_id\" is missing or empty"));
        Assert.Equal(["interstitial", ""], rig.Device.CallLog.CallsTo("loadAd").First(c => c.Arguments[0] is "interstitial").Arguments);
    }

    [Fact]
    public void ACallbackForAUnitTheProviderDoesNotKnow_IsLoggedAndIgnored()
    {
        using var rig = Ready();
        // The unit is changed in both the event and its ad info, so neither still names the
        // provider's own unit.
        rig.Callback(new MediationEvent(MediationEvent.Hidden, "someone-else", Ad with { AdUnitIdentifier = "someone-else" }));
        rig.Frames(1);

        Assert.Empty(rig.Events);
        Assert.True(Warned(rig, "'someone-else', which is not this provider's"));
    }

    [Fact]
    public void ACallbackThatComesTwice_IsHeardOnce()
    {
        using var rig = Ready();
        rig.Provider.ShowAdWithLocation("p");
        rig.RealSeconds(1.1);
        rig.Sdk.Press(MediationModel.CloseControl);
        // The press already closes the ad, so this is the second Hidden for one show. If it were
        // handled, there would be a second EndOfAd and a second request.
        rig.Callback(new MediationEvent(MediationEvent.Hidden, "inter", Ad));
        rig.Frames(2);
        Assert.True(rig.Until("InterstitialCached"));
        // The unit is already loaded, so this Loaded answers no open request and must only be
        // logged.
        rig.Callback(new MediationEvent(MediationEvent.Loaded, "inter", Ad));
        rig.Frames(2);

        Assert.Single(rig.Events, e => e == "EndOfAd");
        Assert.Single(rig.Events, e => e == "InterstitialRequest");
        Assert.Single(rig.Events, e => e == "InterstitialCached");
        Assert.True(Warned(rig, "answers nothing this provider waits for"));
    }

    [Fact]
    public void AfterShutDown_CallbacksReachNothing()
    {
        using var rig = Ready();
        rig.Provider.ShowAdWithLocation("p");
        rig.Frames(1);
        // The provider is destroyed while its ad is still on screen, so the close pressed later
        // has no listener left. The time scale must be 1 all the same.
        rig.Engine.Destroy(rig.Provider.GameObject);
        rig.Frames(1);
        rig.Events.Clear();
        rig.RealSeconds(1.1);
        rig.Sdk.Press(MediationModel.CloseControl);
        rig.RealSeconds(2);

        Assert.Empty(rig.Events);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void AShowWhileAnotherFullScreenAdIsUp_IsRefused_AndTheAdOnScreenKeepsItsState()
    {
        using var rig = Ready();
        rig.Provider.ShowAdWithLocation("first");
        rig.Frames(1);
        rig.Provider.ShowVideo("shop");
        rig.Provider.ShowAdWithLocation("again");
        rig.Frames(2);

        Assert.Contains("VideoFail()", rig.Events);
        // Only "first" reached the device. The video and the second interstitial were refused
        // before any showAd call.
        Assert.Single(rig.Device.CallLog.CallsTo("showAd"));
        Assert.False(rig.Provider.IsVideoShowed());
        rig.RealSeconds(1.1);
        rig.Sdk.Press(MediationModel.CloseControl);
        rig.Frames(1);
        // The refused shows must not disturb the first ad's state, or its close would no longer be
        // reported.
        Assert.Contains("EndOfAd", rig.Events);
    }
}
