/*
 * Tests how long the adapter waits before it repeats a failed load, and the calculation behind
 * that wait. The adapter tests use a profile that never fills, let failures pile up, and have
 * RetryDelays turn the rig's parallel Events and Times lists into waits, which Near then matches
 * to the expected steps. The remaining tests call AdRetryDelay directly, for the delay of one
 * attempt and for the parsing of the ceiling.
 */
using Driftwell.Device.Mediation;

namespace Kestrova.HyperCasual.Tests.ads;

[Collection(SdkCollection.Name)]
public sealed class ProviderRetryTests
{
    /// <summary>
    /// Zero latency makes a load answer almost at once, so the measured time is nearly all retry
    /// wait.
    /// </summary>
    private static readonly AdProfile NeverFills = ProviderRig.Always with { FillRate = 0, LoadLatency = (0, 0) };

    /// <summary>Seconds between each load failure and the load request that follows it.</summary>
    private static List<double> RetryDelays(ProviderRig rig, string failed, string request)
    {
        var delays = new List<double>();
        for (var i = 0; i < rig.Events.Count; i++)
        {
            if (rig.Events[i] != failed) continue;
            // The search starts at the failure and takes the first request after it. A last
            // failure with no request yet adds no delay.
            var next = rig.Events.FindIndex(i, e => e == request);
            if (next >= 0) delays.Add(rig.Times[next] - rig.Times[i]);
        }
        return delays;
    }

    [Theory]
    [InlineData("VideoCachedFail", "VideoRequest")]
    [InlineData("InterstitialCachedFail", "InterstitialRequest")]
    public void FailedLoads_AreRetriedAfter141_2_And283Seconds_AndASuccessStartsTheDelaysOver(string failed, string request)
    {
        using var rig = new ProviderRig(NeverFills).Started();
        // Four failures leave the fourth wait, 2^(4/2) = 4 seconds, still running, so the profile
        // can change before the fifth load.
        Assert.True(rig.Until(failed, 4));
        rig.Sdk.Profile = rig.Sdk.Profile with { FillRate = 1 };
        Assert.True(rig.Until(failed == "VideoCachedFail" ? "VideoCached" : "InterstitialCached"));
        // Filling stops again before the show, so the load that replaces the used ad is the fifth
        // failure, and its wait must be back at 1.41.
        rig.Sdk.Profile = rig.Sdk.Profile with { FillRate = 0 };
        if (failed == "VideoCachedFail") rig.Provider.ShowVideo("p");
        else rig.Provider.ShowAdWithLocation("p");
        rig.RealSeconds(2.1);
        rig.Sdk.Press(MediationModel.CloseControl);
        Assert.True(rig.Until(failed, 6));

        var delays = RetryDelays(rig, failed, request);
        // One frame (1/60 s) of slack: the wait ends in the first frame past it, the load answers in the next.
        Assert.Equal([1.41, 2.0, 2.83, 4.0, 1.41], delays.Take(5).Select(d => Math.Round(d, 2)).Select(d => Near(d, [1.41, 2.0, 2.83, 4.0])));
    }

    /// <summary>
    /// Maps a measured wait to the expected step it belongs to, from 1 ms below to two and a half
    /// frames (about 0.042 s) above: 1.43 becomes 1.41. A wait outside each window comes back
    /// unchanged, so a failed assertion shows the real figure.
    /// </summary>
    private static double Near(double measured, double[] expected)
    {
        foreach (var e in expected)
            if (measured >= e - 0.001 && measured <= e + 2.5 / 60) return e;
        return measured;
    }

    [Fact]
    public void TheDelay_StopsGrowingAtTheCeilingTheParameterSets()
    {
        using var rig = new ProviderRig(NeverFills, new Dictionary<string, object> { [AdRetryDelay.CeilingKey] = "2" }).Started();
        // Five failures enclose four complete waits. The third would be 2.83 without the ceiling.
        Assert.True(rig.Until("VideoCachedFail", 5));

        var delays = RetryDelays(rig, "VideoCachedFail", "VideoRequest").Select(d => Near(d, [1.41, 2.0])).ToList();

        Assert.Equal([1.41, 2.0, 2.0, 2.0], delays.Take(4));
    }

    /// <summary>
    /// Attempt, ceiling, expected delay. Attempt 12 gives 2^6 = 64 and just meets the ceiling;
    /// attempt 13 would give about 90.5 and is cut to 64; attempt 5 would give about 5.66 and is
    /// cut to 3.
    /// </summary>
    public static TheoryData<float, float, float> Delays => new()
    {
        { 1, 64, 1.4142135f },
        { 3, 64, 2.828427f },
        { 12, 64, 64f },
        { 13, 64, 64f },
        { 40, 64, 64f },
        { 5, 3, 3f },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void TheDelayOfAnAttempt_IsTwoToTheHalfAttempt_UpToTheCeiling(float attempt, float ceiling, float expected) =>
        Assert.Equal(expected, AdRetryDelay.For(attempt, ceiling), 4);

    [Theory]
    [InlineData("", 64f, false)]
    [InlineData("30", 30f, false)]
    [InlineData("0", 64f, true)]
    [InlineData("-5", 64f, true)]
    [InlineData("soon", 64f, true)]
    [InlineData("NaN", 64f, true)]
    public void TheCeilingParameter_IsAPositiveNumberOfSeconds_OtherwiseTheDefaultWithAWarning(string text, float expected, bool warned)
    {
        var warnings = new List<string>();

        Assert.Equal(expected, AdRetryDelay.Ceiling(text, warnings.Add));
        Assert.Equal(warned, warnings.Count == 1);
    }
}
