/*
 * Tests how ad settings given as a key and a text become values of the AdProfile inside a
 * DeviceProfile. With parses one setting and returns the resulting profile, so calls can be
 * chained, and it throws ArgumentException for a text it cannot use. Further tests take a profile
 * through JSON and back, and follow one through ApplyTo to the MediationModel of a device.
 */
using Driftwell.Device.Mediation;
using Driftwell.Device.Profile;

namespace Driftwell.Device.Tests.Mediation;

public sealed class AdProfileTests
{
    /// <summary>
    /// A range is written as minimum, two dots, maximum, so "0.1..3" becomes (0.1, 3.0). The
    /// revenue range takes negative numbers and NaN, while a negative load latency is refused
    /// further down. Lists are joined into one string so that they are compared by content and
    /// order; the spaces after the commas must be gone.
    /// </summary>
    public static TheoryData<string, string, Func<AdProfile, object>, object> Accepted => new()
    {
        { AdProfile.FillRateKey, "0.25", p => p.FillRate, 0.25 },
        { AdProfile.LoadLatencyKey, "0.1..3", p => p.LoadLatency, (0.1, 3.0) },
        { AdProfile.FailureKindsKey, "timeout, noFill", p => string.Join(",", p.FailureKinds), "Timeout,NoFill" },
        { AdProfile.RevenueRangeKey, "-1..-0.5", p => p.RevenueRange, (-1.0, -0.5) },
        { AdProfile.RevenueRangeKey, "NaN..NaN", p => double.IsNaN(p.RevenueRange.Min), true },
        { AdProfile.NetworksKey, "One, Two", p => string.Join("|", p.Networks), "One|Two" },
        { AdProfile.LateRewardShareKey, "1", p => p.LateRewardShare, 1.0 },
        { AdProfile.LateRewardDelayKey, "0.7", p => p.LateRewardDelay, 0.7 },
        { AdProfile.DisplayFailureRateKey, "0.5", p => p.DisplayFailureRate, 0.5 },
        { AdProfile.CloseDelayKey, "0", p => p.CloseDelay, 0.0 },
        { AdProfile.RewardedLengthKey, "30", p => p.RewardedLength, 30.0 },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void ASettingOfTheCommandLine_ChangesThatValueOnly(string key, string value, Func<AdProfile, object> read, object expected)
    {
        var profile = DeviceProfile.Default.With(key, value);

        Assert.Equal(expected, read(profile.Ads));
        // The locale is not an ad setting, so it has to keep its default.
        Assert.Equal(DeviceProfile.Default.Locale, profile.Locale);
    }

    /// <summary>
    /// The refusals cover different rules: 1.5 is above the full share of 1, "2..1" runs backwards,
    /// and a lone "1" is no range. One unknown failure kind spoils the whole list, a list of blanks
    /// counts as empty, and 99999 is more than the close delay allows.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { AdProfile.FillRateKey, "1.5" },
        { AdProfile.FillRateKey, "half" },
        { AdProfile.LoadLatencyKey, "2..1" },
        { AdProfile.LoadLatencyKey, "-1..1" },
        { AdProfile.LoadLatencyKey, "1" },
        { AdProfile.FailureKindsKey, "noFill,explosion" },
        { AdProfile.FailureKindsKey, " , " },
        { AdProfile.NetworksKey, "" },
        { AdProfile.RevenueRangeKey, "a..b" },
        { AdProfile.CloseDelayKey, "99999" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AValueThatDoesNotFit_IsRefusedSayingWhatItShouldBe(string key, string value)
    {
        var refused = Assert.Throws<ArgumentException>(() => DeviceProfile.Default.With(key, value));

        // The message has to name the key, so that a user who passed several settings can tell
        // which one was refused.
        Assert.Contains(key, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheProfileFile_HoldsTheAdSettings_AndReadsThemBackAsNumbersOrTexts()
    {
        var profile = DeviceProfile.Default.With(AdProfile.FillRateKey, "0.5").With(AdProfile.NetworksKey, "Solo");
        var json = profile.ToJson();

        var read = DeviceProfile.Read(json, out var problem);

        Assert.Null(problem);
        // The profile read back was built from text, so this relies on equality by value,
        // including the network list.
        Assert.Equal(profile, read);
        Assert.Equal(0.5, read!.Ads.FillRate);
        Assert.Equal(["Solo"], read.Ads.Networks);
        Assert.Contains("\"adFillRate\": 0.5", json, StringComparison.Ordinal);
        // Unlike With, Read does not throw for a wrong type: it returns null and names the setting
        // in the problem text.
        Assert.Null(DeviceProfile.Read("{\"adFillRate\": true}", out problem));
        Assert.Contains("adFillRate", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheProfileGivenToADevice_IsTheOneItsMediationSdkRunsWith()
    {
        using var engine = new TestEngine();
        using var device = new DesktopDevice(engine.Engine);
        DeviceProfile.Default.With(AdProfile.FillRateKey, "0.1").ApplyTo(device, null, 5);

        // The model is asked for after ApplyTo, and must report the fill rate of the applied
        // profile.
        Assert.Equal(0.1, MediationModel.For(device).Profile.FillRate);
    }
}
