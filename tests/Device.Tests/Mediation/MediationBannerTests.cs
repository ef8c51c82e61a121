/*
 * Drives the mediation SDK's banner through MediationDevice: creating, showing, hiding, clicking
 * and loading again after a failure. The tests call the SDK, let frames or real time pass, and
 * then compare the recorded events and the banner on the model's screen. With the Always profile a
 * load fills after half a second, so 0.6 seconds is enough for it to arrive. Initialized clears
 * the events, so the expected lists begin after start-up.
 */
using Driftwell.Device.Mediation;

namespace Driftwell.Device.Tests.Mediation;

public sealed class MediationBannerTests
{
    [Fact]
    public void TheBanner_IsDrawnAtTheBottomOnceLoaded_PaysOnce_AndAClickIsAClickThrough()
    {
        using var d = new MediationDevice().Initialized();
        d.Sdk.CreateBanner("banner");
        d.Sdk.ShowBanner("banner");
        // Asking to show a banner that is still loading draws nothing yet; the request is
        // remembered and takes effect when the load fills.
        Assert.Null(d.Model.Screen!.BannerRoot);
        d.RealSeconds(0.6);

        Assert.Equal(["Loaded banner banner", "Revenue banner banner"], d.Events);
        Assert.NotNull(d.Model.Screen.BannerRoot);
        var point = d.Model.Screen.PointOf(MediationModel.BannerControl)!.Value;
        Assert.InRange(point.Y, d.Engine.ScreenHeight - 60, d.Engine.ScreenHeight);
        Assert.InRange(point.X, d.Engine.ScreenWidth / 2f - 1, d.Engine.ScreenWidth / 2f + 1);

        d.Model.Screen.FindControl(MediationModel.BannerControl)!.Click();
        // Callbacks arrive as engine messages, so a frame has to run before the click can be found
        // in the events.
        d.Frames(1);
        Assert.Equal("Clicked banner banner", d.Events[^1]);
        Assert.Single(d.Links.Opened);
    }

    [Fact]
    public void AHiddenBanner_StaysHiddenThroughLoadsAndFullScreenAds_UntilAskedToShowAgain()
    {
        using var d = new MediationDevice().Initialized();
        d.Sdk.CreateBanner("banner");
        d.Sdk.ShowBanner("banner");
        d.RealSeconds(0.6);
        d.Sdk.HideBanner("banner");
        d.Frames(1);
        Assert.Null(d.Model.Screen!.BannerRoot);

        d.Sdk.LoadInterstitial("inter");
        d.RealSeconds(0.6);
        d.Sdk.ShowInterstitial("inter", "p");
        // The profile's close delay is 2 seconds, so after 2.1 the close control can be pressed.
        d.RealSeconds(2.1);
        d.Model.Press(MediationModel.CloseControl);
        d.Frames(2);
        Assert.Null(d.Model.Screen.BannerRoot);

        d.Sdk.ShowBanner("banner");
        // No frame runs in between, so a loaded banner must be back as soon as ShowBanner returns.
        // The revenue event stays single: showing again does not pay again.
        Assert.NotNull(d.Model.Screen.BannerRoot);
        Assert.Single(d.Events, e => e == "Revenue banner banner");
    }

    [Fact]
    public void ABannerWhoseLoadFailed_LoadsAgainByItself()
    {
        // A fill rate of 0 with NoFill as the only failure kind makes the outcome certain, so both
        // attempts report code 204.
        using var d = new MediationDevice(MediationDevice.Always with { FillRate = 0, FailureKinds = [AdFailureKind.NoFill] }).Initialized();
        d.Sdk.CreateBanner("banner");
        d.RealSeconds(0.6);
        // Nothing asks for another load here; the passing of the retry time alone must bring the
        // second failure.
        d.RealSeconds(MediationModel.BannerRetrySeconds);

        Assert.Equal(["LoadFailed(204) banner banner", "LoadFailed(204) banner banner"], d.Events);
    }

    [Fact]
    public void CallsForABannerThatWasNeverMade_AreLoggedAndIgnored()
    {
        using var d = new MediationDevice().Initialized();
        d.Sdk.ShowBanner("banner");
        d.Sdk.HideBanner("banner");
        d.Frames(2);

        Assert.Empty(d.Events);
        Assert.Equal(2, d.Lines.Count(l => l.Message.Contains("which has no banner view", StringComparison.Ordinal)));
    }
}
