using System.Globalization;

namespace Driftwell.Device.Mediation;

/// <summary>
/// How the device's ad networks behave, part of the device profile: the share of loads that fill, how
/// long a load takes, how a load that does not fill fails, the revenue of an impression, the networks
/// that serve, the share of rewarded shows whose reward arrives after the close callback and how long
/// after, the share of shows that fail to display, and the lengths of the full-screen ads. Every value
/// is set by its key and a text, as the profile file and <c>--device KEY=VALUE</c> set them.
/// </summary>
public sealed partial record AdProfile
{
    public const string FillRateKey = "adFillRate";
    public const string LoadLatencyKey = "adLoadLatency";
    public const string FailureKindsKey = "adFailureKinds";
    public const string RevenueRangeKey = "adRevenueRange";
    public const string NetworksKey = "adNetworks";
    public const string LateRewardShareKey = "adLateRewardShare";
    public const string LateRewardDelayKey = "adLateRewardDelay";
    public const string DisplayFailureRateKey = "adDisplayFailureRate";
    public const string CloseDelayKey = "adCloseDelay";
    public const string RewardedLengthKey = "adRewardedLength";

    /// <summary>The keys, in the order the profile file lists them.</summary>
    public static IReadOnlyList<string> Keys { get; } =
    [
        FillRateKey, LoadLatencyKey, FailureKindsKey, RevenueRangeKey, NetworksKey, LateRewardShareKey, LateRewardDelayKey,
        DisplayFailureRateKey, CloseDelayKey, RewardedLengthKey,
    ];

    public static AdProfile Default { get; } = new();

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.8;

    /// <summary>Seconds of real time a load takes, drawn evenly between the two.</summary>
    public (double Min, double Max) LoadLatency { get; init; } = (0.5, 2.0);

    /// <summary>What a load that does not fill fails with, drawn evenly.</summary>
    public IReadOnlyList<AdFailureKind> FailureKinds { get; init; } = [AdFailureKind.NoFill, AdFailureKind.NetworkError];

    /// <summary>US dollars one impression earns, drawn evenly between the two; not checked, so a test can make bad revenue.</summary>
    public (double Min, double Max) RevenueRange { get; init; } = (0.001, 0.03);

    /// <summary>The networks that fill, drawn evenly per load.</summary>
    public IReadOnlyList<string> Networks { get; init; } = ["Harbor Ads", "Gull Media", "Tidewater"];

    /// <summary>Share of rewarded shows run to the end whose reward callback comes after the closed one.</summary>
    public double LateRewardShare { get; init; } = 0.25;

    /// <summary>Seconds of real time between the closed callback and a late reward.</summary>
    public double LateRewardDelay { get; init; } = 0.3;

    /// <summary>Share of shows that fail to display.</summary>
    public double DisplayFailureRate { get; init; }

    /// <summary>Seconds of real time before an interstitial's close control appears.</summary>
    public double CloseDelay { get; init; } = 2.0;

    /// <summary>Seconds of real time a rewarded video runs before it grants the reward.</summary>
    public double RewardedLength { get; init; } = 5.0;

    /// <summary>The value of <paramref name="key"/> as the profile file writes it.</summary>
    public object ValueOf(string key) => key switch
    {
        FillRateKey => FillRate,
        LoadLatencyKey => Range(LoadLatency),
        FailureKindsKey => string.Join(",", FailureKinds.Select(AdFailureKinds.Name)),
        RevenueRangeKey => Range(RevenueRange),
        NetworksKey => string.Join(",", Networks),
        LateRewardShareKey => LateRewardShare,
        LateRewardDelayKey => LateRewardDelay,
        DisplayFailureRateKey => DisplayFailureRate,
        CloseDelayKey => CloseDelay,
        RewardedLengthKey => RewardedLength,
        _ => throw new ArgumentException($"there is no ad setting \"{key}\"", nameof(key)),
    };

    /// <summary>Profiles are equal by their values, the lists' items included (a profile read back equals the one written).</summary>
    public bool Equals(AdProfile? other) =>
        other is not null && FillRate.Equals(other.FillRate) && LoadLatency.Equals(other.LoadLatency) && FailureKinds.SequenceEqual(other.FailureKinds)
        && RevenueRange.Equals(other.RevenueRange) && Networks.SequenceEqual(other.Networks, StringComparer.Ordinal)
        && LateRewardShare.Equals(other.LateRewardShare) && LateRewardDelay.Equals(other.LateRewardDelay)
        && DisplayFailureRate.Equals(other.DisplayFailureRate) && CloseDelay.Equals(other.CloseDelay) && RewardedLength.Equals(other.RewardedLength);

    public override int GetHashCode() => HashCode.Combine(FillRate, LoadLatency, FailureKinds.Count, RevenueRange, Networks.Count, LateRewardShare, CloseDelay, RewardedLength);

    private static string Range((double Min, double Max) range) =>
        string.Create(CultureInfo.InvariantCulture, $"{range.Min}..{range.Max}");
}
