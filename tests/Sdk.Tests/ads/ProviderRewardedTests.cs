/*
 * Tests the rewarded video of the adapter, above all how it settles on one outcome after the
 * close. The adapter waits half a second for a reward that may come late, then raises VideoSuccess
 * or VideoCanceled, while the next load is already under way. Ready hands each test a rig with
 * both formats cached and empty records; the tests choose when to close and when the reward comes,
 * then read the events. Videos last 2 seconds in the rig's profile, so 2.1 seconds means watched
 * to the end and less means closed early.
 */
using Driftwell.Device.Mediation;

namespace Kestrova.HyperCasual.Tests.ads;

[Collection(SdkCollection.Name)]
public sealed class ProviderRewardedTests
{
    private static ProviderRig Ready(AdProfile? profile = null)
    {
        var rig = new ProviderRig(profile).Started();
        Assert.True(rig.Until("VideoCached"));
        // Keeps the first interstitial's events out of the lists that are compared in full.
        Assert.True(rig.Until("InterstitialCached"));
        rig.Events.Clear();
        rig.Times.Clear();
        return rig;
    }

    [Fact]
    public void AVideoRunToItsEnd_IsDisplayedWithItsPlacement_AndSucceedsHalfASecondAfterTheClose_ThenTheNextLoads()
    {
        using var rig = Ready();
        rig.Provider.ShowVideo("shop");
        rig.Frames(1);
        Assert.True(rig.Provider.IsVideoShowed());
        rig.RealSeconds(2.1);
        rig.Sdk.Press(MediationModel.CloseControl);
        rig.Frames(1);
        // Taken one frame after the press, once the close has reached the adapter, as the start of
        // the half-second wait.
        var closedAt = rig.Now;
        Assert.False(rig.Provider.IsVideoShowed());

        Assert.True(rig.Until("VideoSuccess"));

        // The reload also takes half a second, so VideoCached and VideoSuccess fall close
        // together; leaving VideoCached out keeps their order from mattering.
        Assert.Equal(["VideoDisplay(shop)", "VideoRequest", "VideoSuccess"], rig.Events.Where(e => e != "VideoCached"));
        Assert.InRange(rig.Times[rig.Events.IndexOf("VideoSuccess")] - closedAt, 0.49, 0.52);
    }

    [Fact]
    public void AVideoClosedEarly_IsCanceled()
    {
        using var rig = Ready();
        rig.Provider.ShowVideo("shop");
        rig.RealSeconds(0.5);
        rig.Sdk.Press(MediationModel.CloseControl);

        Assert.True(rig.Until("VideoCanceled"));
        Assert.DoesNotContain("VideoSuccess", rig.Events);
    }

    [Theory]
    [InlineData(0.3, "VideoSuccess")]
    [InlineData(0.7, "VideoCanceled")]
    public void ARewardAfterTheClose_CountsWithinHalfASecond_AndNotLater(double lateBy, string outcome)
    {
        // A reward share of 1 makes the reward come after the close, by lateBy seconds. 0.3 falls
        // inside the half-second wait, 0.7 outside it.
        using var rig = Ready(ProviderRig.Always with { LateRewardShare = 1, LateRewardDelay = lateBy });
        rig.Provider.ShowVideo("shop");
        rig.RealSeconds(2.1);
        rig.Sdk.Press(MediationModel.CloseControl);
        // Outlasts both the wait and the later reward, so a second outcome for the same video
        // would be caught below.
        rig.RealSeconds(1.5);

        Assert.Single(rig.Events, e => e is "VideoSuccess" or "VideoCanceled");
        Assert.Contains(outcome, rig.Events);
    }

    [Fact]
    public void AReward_ThatCameTooLate_DoesNotCountForTheNextVideo()
    {
        using var rig = Ready(ProviderRig.Always with { LateRewardShare = 1, LateRewardDelay = 0.7 });
        rig.Provider.ShowVideo("first");
        rig.RealSeconds(2.1);
        rig.Sdk.Press(MediationModel.CloseControl);
        // The first video is canceled at 0.5 seconds and its reward arrives at 0.7, both before
        // the second video starts. A reward kept from the first would turn the early close of the
        // second into a success.
        rig.RealSeconds(1.5);
        Assert.True(rig.Until("VideoCached"));

        rig.Provider.ShowVideo("second");
        rig.RealSeconds(0.3);
        rig.Sdk.Press(MediationModel.CloseControl);
        rig.RealSeconds(1);

        Assert.Equal(["VideoCanceled", "VideoCanceled"], rig.Events.Where(e => e is "VideoSuccess" or "VideoCanceled"));
    }

    [Fact]
    public void AVideoShownWithinTheHalfSecondAfterAnother_GetsItsOwnReward_AndTheFirstKeepsItsOwn()
    {
        // A load of 0.1 seconds makes the second video available 0.25 seconds after the first
        // close, while the first outcome is still pending. The two must be tracked apart, since
        // the first is settled while the second is on screen.
        using var rig = Ready(ProviderRig.Always with { LoadLatency = (0.1, 0.1) });
        rig.Provider.ShowVideo("first");
        rig.RealSeconds(2.1);
        rig.Sdk.Press(MediationModel.CloseControl);
        rig.RealSeconds(0.25);
        Assert.True(rig.Provider.IsVideoAvailable("second"));

        rig.Provider.ShowVideo("second");
        rig.RealSeconds(2.1);
        rig.Sdk.Press(MediationModel.CloseControl);
        rig.RealSeconds(1);

        Assert.Equal(["VideoSuccess", "VideoSuccess"], rig.Events.Where(e => e is "VideoSuccess" or "VideoCanceled"));
    }

    [Fact]
    public void AShowWhenNotReady_FailsOneFrameLater_WithThePlacementOfTheLastVideoShown()
    {
        using var rig = Ready();
        rig.Provider.ShowVideo("shop");
        // Closing starts a new load of half a second, so one frame later no video is available.
        rig.RealSeconds(0.2);
        rig.Sdk.Press(MediationModel.CloseControl);
        rig.Frames(1);
        Assert.False(rig.Provider.IsVideoAvailable("x"));

        rig.Provider.ShowVideo("level_end");
        // The failure must not be raised inside the ShowVideo call; callers can rely on it coming
        // with a later frame.
        Assert.DoesNotContain("VideoFail(shop)", rig.Events);
        rig.Frames(1);

        Assert.Contains("VideoFail(shop)", rig.Events);
        Assert.DoesNotContain("VideoFail(level_end)", rig.Events);
    }

    [Fact]
    public void AVideoThatFailsToDisplay_FailsWithItsPlacement_AndTheNextLoads()
    {
        using var rig = Ready(ProviderRig.Always with { DisplayFailureRate = 1 });
        rig.Provider.ShowVideo("shop");
        rig.Frames(2);

        // The ad was ready here, so the failure carries the placement of this very request.
        Assert.Equal(["VideoFail(shop)", "VideoRequest"], rig.Events);
        Assert.False(rig.Provider.IsVideoShowed());
        Assert.True(rig.Until("VideoCached"));
    }

    [Fact]
    public void AClickOnTheVideo_IsReported()
    {
        using var rig = Ready();
        rig.Provider.ShowVideo("shop");
        rig.Sdk.Press(MediationModel.ClickControl);
        rig.Frames(1);

        Assert.Contains("VideoClick", rig.Events);
    }
}
