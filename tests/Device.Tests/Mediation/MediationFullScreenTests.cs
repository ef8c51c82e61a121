/*
 * Checks what a full-screen ad does to the running game: the callbacks it raises, the pause calls
 * and time scale the game sees, and how it ends by the close control, an interruption or a
 * refusal. Each test takes from Loaded a device with cleared event lists, shows an ad, runs frames
 * or real seconds, presses controls on the model, then compares d.Events. PauseProbe lives in the
 * same scene and records what OnPause delivers. Timing is counted in real seconds because a shown
 * ad sets the game's time scale to zero.
 */
using Driftwell.Device.Mediation;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.Mediation;

public sealed class MediationFullScreenTests
{
    /// <summary>Counts the engine's pause calls, as the game's objects hear them.</summary>
    private sealed class PauseProbe : Behaviour
    {
        public List<bool> Calls { get; } = new();

        protected override void OnPause(bool paused) => Calls.Add(paused);
    }

    /// <summary>
    /// Asks for one load and waits 0.6 real seconds for its answer, then clears Events and Ads so
    /// that the load's own callback does not count in the tests' exact lists. The device is
    /// returned undisposed: the caller owns it.
    /// </summary>
    private static (MediationDevice Device, PauseProbe Probe) Loaded(AdProfile? profile = null, string unit = "inter", bool rewarded = false)
    {
        var d = new MediationDevice(profile).Initialized();
        var probe = d.Engine.CreateObject("probe").AddComponent<PauseProbe>();
        if (rewarded) d.Sdk.LoadRewardedAd(unit);
        else d.Sdk.LoadInterstitial(unit);
        d.RealSeconds(0.6);
        d.Events.Clear();
        d.Ads.Clear();
        return (d, probe);
    }

    [Fact]
    public void AnInterstitial_PausesTheGame_ItsCloseControlComesAfterTheDelay_AndClosingGivesBackTheExactTimeScale()
    {
        var (d, probe) = Loaded();
        // A deconstructed variable cannot be declared with using, so this second name for the
        // device is what disposes it at the end of the test.
        using var _ = d;
        // A scale other than 1 tells giving back the earlier value apart from merely resetting it
        // to 1.
        d.Engine.Time.TimeScale = 0.75f;

        d.Sdk.ShowInterstitial("inter", "level_end");
        d.Frames(1);

        // The whole list is compared, so the order counts and an extra callback would fail the
        // test too.
        Assert.Equal(["Displayed interstitial inter", "Revenue interstitial inter"], d.Events);
        Assert.Equal("level_end", d.Ads[0].Placement);
        Assert.Equal(0f, d.Engine.Time.TimeScale);
        Assert.Equal([true], probe.Calls);
        // One frame after the show the close delay has not passed, so the press is refused; after
        // 2.0 more real seconds the same press is taken, although game time stood still.
        Assert.False(d.Model.Press(MediationModel.CloseControl));
        Assert.False(d.Sdk.IsInterstitialReady("inter"));

        d.RealSeconds(2.0);
        Assert.True(d.Model.Press(MediationModel.CloseControl));
        d.Frames(1);

        Assert.Equal("Hidden interstitial inter", d.Events[^1]);
        Assert.Equal(0.75f, d.Engine.Time.TimeScale);
        Assert.Equal([true, false], probe.Calls);
        Assert.Null(d.Model.FullScreen);
    }

    [Fact]
    public void AClickOnTheAd_IsAClickThroughTheDevicesLinkOpener_AndTheAdStaysUp()
    {
        var (d, _) = Loaded();
        using var __ = d;
        d.Sdk.ShowInterstitial("inter", "p");
        Assert.True(d.Model.Press(MediationModel.ClickControl));
        d.Frames(1);

        Assert.Equal("Clicked interstitial inter", d.Events[^1]);
        Assert.Equal([MediationModel.ClickThroughUrl], d.Links.Opened);
        Assert.NotNull(d.Model.FullScreen);
    }

    [Fact]
    public void ARewardedVideoRunToItsEnd_GrantsTheRewardBeforeTheClose()
    {
        // The unit and format go to Loaded together, because the rewarded flag decides which load
        // method is called for that unit.
        var (d, _) = Loaded(unit: "video", rewarded: true);
        using var __ = d;
        d.Sdk.ShowRewardedAd("video", "shop");
        d.Frames(1);
        Assert.Equal(3, d.Model.FullScreen!.SecondsLeft);
        // The countdown starts at 3; 1.2 s and then 2.0 s make 3.2 s, so the video has run out
        // before the close control is pressed.
        d.RealSeconds(1.2);
        Assert.Equal(2, d.Model.FullScreen!.SecondsLeft);
        d.RealSeconds(2.0);
        Assert.True(d.Model.Press(MediationModel.CloseControl));
        d.Frames(1);

        // The reward stands before the hidden callback: a game that settles its rewards on closing
        // already has it by then.
        Assert.Equal(["Displayed rewarded video", "Revenue rewarded video", "Reward rewarded video", "Hidden rewarded video"], d.Events);
    }

    [Fact]
    public void ARewardedVideoClosedBeforeItsEnd_GrantsNoReward_EvenLater()
    {
        var (d, _) = Loaded(unit: "video", rewarded: true);
        using var __ = d;
        d.Sdk.ShowRewardedAd("video", "shop");
        // One second is well short of the three-second countdown, yet the press must succeed: a
        // rewarded video can be left early, at the price of the reward.
        d.RealSeconds(1.0);
        Assert.True(d.Model.Press(MediationModel.CloseControl));
        // Together with the first second this makes 5 s, past the moment the video would have
        // ended, so a reward timer that survived the close would show up in the list.
        d.RealSeconds(4.0);

        Assert.Equal(["Displayed rewarded video", "Revenue rewarded video", "Hidden rewarded video"], d.Events);
    }

    [Fact]
    public void ALateReward_ArrivesTheProfilesDelayAfterTheClosedCallback()
    {
        // A share of 1 makes the reward late without leaving it to chance, and the delay is fixed
        // at 0.3 s.
        var (d, _) = Loaded(MediationDevice.Always with { LateRewardShare = 1, LateRewardDelay = 0.3 }, "video", rewarded: true);
        using var __ = d;
        d.Sdk.ShowRewardedAd("video", "shop");
        d.RealSeconds(3.1);
        d.Model.Press(MediationModel.CloseControl);
        d.Frames(1);
        Assert.Equal("Hidden rewarded video", d.Events[^1]);
        // Taken right after the frame that delivered the hidden callback, as the delay is counted
        // from the close and not from the video's end.
        var closedAt = d.Engine.Time.RealtimeSinceStartup;

        // 0.25 s is short of the 0.3 s delay, so nothing may have come; 0.1 s more makes 0.35 s,
        // past the delay and inside the range checked below.
        d.RealSeconds(0.25);
        Assert.DoesNotContain("Reward rewarded video", d.Events);
        d.RealSeconds(0.1);

        Assert.Equal("Reward rewarded video", d.Events[^1]);
        Assert.InRange(d.Engine.Time.RealtimeSinceStartup - closedAt, 0.29, 0.4);
    }

    /// <summary>
    /// These strings are compared literally in the test to choose its set-up, so a changed word
    /// here must be changed there as well.
    /// </summary>
    public static TheoryData<string> RefusedShows => new() { "not loaded", "another ad is up", "display failure" };

    [Theory]
    [MemberData(nameof(RefusedShows))]
    public void AShowThatCannotDisplay_AnswersDisplayFailed_AndLeavesTheGamesTimeAsItWas(string why)
    {
        var profile = why == "display failure" ? MediationDevice.Always with { DisplayFailureRate = 1 } : null;
        var (d, probe) = Loaded(profile);
        using var _ = d;
        d.Engine.Time.TimeScale = 1.5f;
        if (why == "another ad is up")
        {
            // The second ad has to be loaded before the first is shown, and the events are cleared
            // once the first is up, so that only the refusal of the second is left to read.
            d.Sdk.LoadInterstitial("second");
            d.RealSeconds(0.6);
            d.Sdk.ShowInterstitial("inter", "first");
            d.Frames(1);
            d.Events.Clear();
            d.Sdk.ShowInterstitial("second", "p");
        }
        else
        {
            d.Sdk.ShowInterstitial(why == "not loaded" ? "never-loaded" : "inter", "p");
        }
        d.Frames(1);

        // Single throws unless there is exactly one event, which also proves that no displayed or
        // revenue callback came with the refusal.
        Assert.StartsWith("DisplayFailed interstitial", d.Events.Single(), StringComparison.Ordinal);
        if (why == "another ad is up")
        {
            // The refused show must not touch the ad on screen nor use up the second one, which
            // stays ready for a later show.
            Assert.Equal("first", d.Model.FullScreen!.Ad.Placement);
            Assert.True(d.Sdk.IsInterstitialReady("second"));
            // Ends the first ad, which still holds the time scale at zero; without this the check
            // for 1.5 below would fail in this case.
            d.Model.Interrupt();
        }
        Assert.Equal(1.5f, d.Engine.Time.TimeScale);
        // Only the case with an ad already up has a pause and a resume, both from the first ad; a
        // refused show by itself causes neither.
        Assert.Equal(why == "another ad is up" ? [true, false] : [], probe.Calls);
    }

    [Fact]
    public void AnAdInterruptedByItsObjectGoingAway_GivesTheGameItsTimeBack()
    {
        var (d, probe) = Loaded();
        using var _ = d;
        d.Engine.Time.TimeScale = 0.5f;
        d.Sdk.ShowInterstitial("inter", "p");
        d.Frames(1);

        // Removes the ad's clock object from the scene instead of closing the ad; the game must
        // still get its time scale and its resume call, or it would stay frozen.
        d.Engine.Destroy(d.Engine.Find(MediationModel.ClockObjectName));
        d.Frames(1);

        Assert.Equal(0.5f, d.Engine.Time.TimeScale);
        Assert.Equal([true, false], probe.Calls);
        Assert.Null(d.Model.FullScreen);
    }
}
