/*
 * Checks how ad loads behave: what is ignored before initialisation, when an answer comes, how
 * failures are reported, and that the seed fixes the outcomes. Each test builds its own
 * MediationDevice, calls the SDK side, lets frames or real seconds pass and reads the callbacks
 * from d.Events or the recorded bridge calls from the device's CallLog. A wait must be longer than
 * the profile's load latency, or the answer is not there yet.
 */
using Driftwell.Device.Java;
using Driftwell.Device.Mediation;

namespace Driftwell.Device.Tests.Mediation;

public sealed class MediationLoadTests
{
    [Fact]
    public void BeforeInitialisation_LoadsAreIgnored_NothingIsReady_AndTheInitialisedCallbackComesInALaterFrame()
    {
        using var d = new MediationDevice();
        d.Sdk.SetUserId("user-1");
        d.Sdk.SetHasUserConsent(true);
        d.Sdk.SetDoNotSell(false);
        d.Sdk.LoadInterstitial("inter");
        // Sixty frames give the early load a chance to answer if it had been queued instead of
        // ignored.
        d.Frames(60);
        Assert.Empty(d.Events);
        Assert.False(d.Sdk.IsInterstitialReady("inter"));

        d.Sdk.InitializeSdk();
        // The call only starts the initialisation; the state changes and the callback arrives
        // within the next three frames, not inside the call.
        Assert.False(d.Sdk.IsInitialized());
        d.Frames(3);

        Assert.True(d.Sdk.IsInitialized());
        Assert.Equal(["Initialized"], d.Events);
        // The user id and the consent flags were set before initialisation and must have been kept
        // through it.
        Assert.Equal(("user-1", true, false), (d.Model.UserId, d.Model.HasUserConsent, d.Model.DoNotSell));
        Assert.Single(d.Device.CallLog.CallsTo("initializeSdk"));
    }

    [Fact]
    public void ALoad_AnswersAfterItsLatencyOnRealTime_EvenAtTimeScaleZero_WithANetworkOfTheProfile()
    {
        // Equal lower and upper bounds leave no random spread: the answer is due at 1.0 s, so none
        // is there at 0.9 s and it is there at 0.9 + 0.2 = 1.1 s.
        using var d = new MediationDevice(MediationDevice.Always with { LoadLatency = (1.0, 1.0) }).Initialized();
        // With the scale at zero game time stands still, so only a latency counted in real time
        // can ever run out.
        d.Engine.Time.TimeScale = 0;
        d.Sdk.LoadRewardedAd("video");
        d.RealSeconds(0.9);
        Assert.Empty(d.Events);
        Assert.True(d.Model.IsLoading("video", AdFormat.Rewarded));

        d.RealSeconds(0.2);

        Assert.Equal(["Loaded rewarded video"], d.Events);
        // The network is drawn from the profile's list, so the test asks only that it is one of
        // them.
        Assert.Contains(d.Ads.Single().NetworkName, AdProfile.Default.Networks);
        Assert.True(d.Sdk.IsRewardedAdReady("video"));
        Assert.False(d.Sdk.IsInterstitialReady("inter"));
    }

    /// <summary>
    /// Pairs each failure kind's name in the profile with the code its callback must carry.
    /// </summary>
    public static TheoryData<string, int> FailureKinds => new()
    {
        { "noFill", 204 },
        { "network", -1009 },
        { "timeout", -1001 },
        { "internal", -5001 },
    };

    [Theory]
    [MemberData(nameof(FailureKinds))]
    public void ALoadThatDoesNotFill_FailsWithTheKindOfTheProfile_AndTheUnitCanLoadAgain(string kind, int code)
    {
        // TryWith sets the kind from text, as a setting would; if it refuses, the reason is thrown
        // so that a bad row does not look like a wrong callback. A fill rate of 0 then makes the
        // loads fail.
        var profile = MediationDevice.Always.TryWith(AdProfile.FailureKindsKey, kind, out var changed, out var problem) ? changed with { FillRate = 0 } : throw new InvalidOperationException(problem);
        using var d = new MediationDevice(profile).Initialized();
        d.Sdk.LoadInterstitial("inter");
        d.RealSeconds(0.6);
        // A failed load must leave the unit free: if it still counted as loading, this call would
        // be ignored and only one failure would be listed.
        d.Sdk.LoadInterstitial("inter");
        d.RealSeconds(0.6);

        Assert.Equal([$"LoadFailed({code}) interstitial inter", $"LoadFailed({code}) interstitial inter"], d.Events);
        Assert.False(d.Sdk.IsInterstitialReady("inter"));
    }

    [Fact]
    public void AnEmptyAdUnit_NeverFills_AndIsLogged()
    {
        using var d = new MediationDevice().Initialized();
        d.Sdk.LoadInterstitial("");
        d.RealSeconds(0.6);

        Assert.Equal(["LoadFailed(204) interstitial "], d.Events);
        Assert.Contains(d.Lines, l => l.Message.Contains("empty ad unit identifier", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondLoadWhileOneIsOnItsWayOrAnAdIsHeld_IsIgnored()
    {
        using var d = new MediationDevice().Initialized();
        d.Sdk.LoadInterstitial("inter");
        // The first repeat comes while the load is on its way, the one after the wait while an ad
        // is held. Each wait of 0.6 s would bring a second loaded callback if either were
        // accepted.
        d.Sdk.LoadInterstitial("inter");
        d.RealSeconds(0.6);
        d.Sdk.LoadInterstitial("inter");
        d.RealSeconds(0.6);

        Assert.Equal(["Loaded interstitial inter"], d.Events);
    }

    [Fact]
    public void TheSameSeed_GivesTheSameOutcomesAndNetworks_AnotherSeedOthers()
    {
        // Plays twelve rounds of load and show and returns the callbacks, networks and revenues as
        // one string, so two runs can be compared in full.
        static string Run(int seed)
        {
            using var d = new MediationDevice(AdProfile.Default with { LoadLatency = (0.1, 0.3) }, seed).Initialized();
            for (var i = 0; i < 12; i++)
            {
                d.Sdk.LoadInterstitial("inter");
                // 0.4 s is longer than the longest latency of 0.3 s, so each load has answered
                // before the next step.
                d.RealSeconds(0.4);
                // This profile may let a load fail, so a round shows an ad only when one is ready.
                if (d.Sdk.IsInterstitialReady("inter"))
                {
                    d.Sdk.ShowInterstitial("inter", "p");
                    d.Frames(2);
                    // Takes the ad down at once; left up, it would make the shows of later rounds
                    // fail.
                    d.Model.Interrupt();
                }
            }
            return string.Join("|", d.Events) + string.Join("|", d.Ads.Select(a => a.NetworkName + a.Revenue));
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void EveryCall_CrossesTheJavaBridge_AndIsRecorded()
    {
        using var d = new MediationDevice().Initialized();
        d.Sdk.LoadInterstitial("inter");
        _ = d.Sdk.IsInterstitialReady("inter");

        // Single also proves that one load crosses the bridge once. The recorded arguments are the
        // format first and then the unit.
        var load = d.Device.CallLog.CallsTo("loadAd").Single();
        Assert.Equal(JavaMediationSdk.JavaName, load.ClassName);
        Assert.Equal(["interstitial", "inter"], load.Arguments);
        Assert.Single(d.Device.CallLog.CallsTo("isAdReady"));
    }
}
