/*
 * Tests the life of an interstitial in the adapter: display, click, close, reload, a refused show
 * and a failed display. Ready brings a rig to the point where both ad formats are cached and
 * empties its records, so each test can compare the whole event list with what its own steps
 * caused. The tests then move real time past the close delay, press the SDK's controls and run a
 * frame before they look at the events.
 */
using Driftwell.Device.Mediation;

namespace Kestrova.HyperCasual.Tests.ads;

[Collection(SdkCollection.Name)]
public sealed class ProviderInterstitialTests
{
    private static ProviderRig Ready(AdProfile? profile = null)
    {
        var rig = new ProviderRig(profile).Started();
        Assert.True(rig.Until("InterstitialCached"));
        // The video is awaited too: a VideoCached arriving after the clear would break the exact
        // event lists below.
        Assert.True(rig.Until("VideoCached"));
        rig.Events.Clear();
        rig.Times.Clear();
        return rig;
    }

    [Fact]
    public void AnInterstitial_IsDisplayedWithItsPlacement_Closed_AndTheNextLoads_AndTheGameGetsItsExactTimeScaleBack()
    {
        using var rig = Ready();
        // A value other than the usual 1 tells restoring the game's own scale apart from resetting
        // it.
        rig.Engine.Time.TimeScale = 0.6f;
        rig.Provider.ShowAdWithLocation("level_end");
        rig.Frames(1);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        rig.Sdk.Press(MediationModel.ClickControl);
        // The profile lets the ad be closed after 1 second.
        rig.RealSeconds(1.1);
        rig.Sdk.Press(MediationModel.CloseControl);
        rig.Frames(1);

        Assert.Equal(["InterstitialDisplay(level_end)", "InterstitialClicked", "EndOfAd", "InterstitialRequest"], rig.Events);
        Assert.Equal(0.6f, rig.Engine.Time.TimeScale);
        Assert.True(rig.Until("InterstitialCached"));
    }

    [Fact]
    public void AShowWhenNotReady_DoesNothing_AndRaisesNothing()
    {
        // With 30 seconds per load, the replacement requested after the first close cannot be
        // ready when "b" is asked for.
        using var rig = Ready(ProviderRig.Always with { LoadLatency = (30, 30) });
        rig.Provider.ShowAdWithLocation("a");
        rig.RealSeconds(1.1);
        rig.Sdk.Press(MediationModel.CloseControl);
        rig.Frames(1);
        Assert.False(rig.Provider.IsInterstitialReady("b"));

        rig.Provider.ShowAdWithLocation("b");
        rig.Frames(3);

        Assert.Equal(["InterstitialDisplay(a)", "EndOfAd", "InterstitialRequest"], rig.Events);
        Assert.Single(rig.Device.CallLog.CallsTo("showAd"));
    }

    [Fact]
    public void AnInterstitialThatFailsToDisplay_IsReported_AndTheNextLoads_AndTheTimeScaleIsUntouched()
    {
        using var rig = Ready(ProviderRig.Always with { DisplayFailureRate = 1 });
        rig.Engine.Time.TimeScale = 0.6f;
        rig.Provider.ShowAdWithLocation("p");
        rig.Frames(2);

        // A failed display gives neither InterstitialDisplay nor EndOfAd, only the failure and the
        // next request.
        Assert.Equal(["AdFail", "InterstitialRequest"], rig.Events);
        Assert.Equal(0.6f, rig.Engine.Time.TimeScale);
        Assert.True(rig.Until("InterstitialCached"));
    }
}
