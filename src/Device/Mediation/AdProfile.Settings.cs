/*
 * Changes one setting of an immutable ad profile from text. TryWith finds the key's group, parses
 * the value with the helper for its kind (share, seconds, range or comma-separated list), and
 * returns a copy made by "with", so the profile it was called on stays as it was. A value that
 * does not fit goes through Fail, which sets the message and gives the false that TryWith returns.
 */
using System.Globalization;

namespace Driftwell.Device.Mediation;

/// <summary>One ad setting changed by its key and a text value; a value that does not fit says what it should be.</summary>
public sealed partial record AdProfile
{
    /// <summary>
    /// Allows a sign, a decimal point, an exponent and surrounding spaces, but no thousands
    /// separator. With the invariant culture "0.5" reads the same on every desktop and "0,5" is
    /// refused.
    /// </summary>
    private const NumberStyles Number = NumberStyles.Float;

    /// <summary>This profile with <paramref name="key"/> set from <paramref name="value"/>, or false with what is wrong.</summary>
    public bool TryWith(string key, string value, out AdProfile changed, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        // Set before any parsing, so a caller that gets false still holds a usable profile: this
        // one, unchanged.
        changed = this;
        problem = null;
        switch (key)
        {
            case FillRateKey or LateRewardShareKey or DisplayFailureRateKey:
                if (!TryShare(value, out var share)) return Fail(out problem, $"\"{key}\" is a share from 0 to 1, not '{value}'");
                // The keys of this group share one check, and only the property to replace
                // differs. A key added to the case above needs its own arm here, or it would fall
                // to the last one and set DisplayFailureRate.
                changed = key switch
                {
                    FillRateKey => this with { FillRate = share },
                    LateRewardShareKey => this with { LateRewardShare = share },
                    _ => this with { DisplayFailureRate = share },
                };
                return true;
            case LateRewardDelayKey or CloseDelayKey or RewardedLengthKey:
                if (!TrySeconds(value, out var seconds)) return Fail(out problem, $"\"{key}\" is seconds from 0 to 3600, not '{value}'");
                changed = key switch
                {
                    LateRewardDelayKey => this with { LateRewardDelay = seconds },
                    CloseDelayKey => this with { CloseDelay = seconds },
                    _ => this with { RewardedLength = seconds },
                };
                return true;
            case LoadLatencyKey:
                // TryRange has already refused MIN above MAX, so "2..0.5" fails there, while
                // "0..4000" parses and fails on the 3600 limit.
                if (!TryRange(value, finite: true, out var latency) || !InSeconds(latency.Min) || !InSeconds(latency.Max))
                    return Fail(out problem, $"\"{key}\" is seconds MIN..MAX from 0 to 3600, such as 0.5..2, not '{value}'");
                changed = this with { LoadLatency = latency };
                return true;
            case RevenueRangeKey:
                // Left unchecked on purpose beyond being numbers (NaN..NaN too): a device can be made to pay bad revenue.
                if (!TryRange(value, finite: false, out var revenue)) return Fail(out problem, $"\"{key}\" is US dollars MIN..MAX, such as 0.001..0.03, not '{value}'");
                changed = this with { RevenueRange = revenue };
                return true;
            case FailureKindsKey:
                // Order and repeats are kept: "noFill, noFill, timeout" gives three entries. Names
                // must match in case, and one unknown name refuses the whole value.
                var kinds = new List<AdFailureKind>();
                foreach (var name in value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                {
                    if (AdFailureKinds.Parse(name) is not { } kind)
                        return Fail(out problem, $"\"{key}\" lists {string.Join(", ", AdFailureKinds.Names)}, not '{name}'");
                    kinds.Add(kind);
                }
                // Reached by an empty value or one of only commas and spaces, since empty entries
                // were removed.
                if (kinds.Count == 0) return Fail(out problem, $"\"{key}\" lists at least one of {string.Join(", ", AdFailureKinds.Names)}");
                changed = this with { FailureKinds = kinds };
                return true;
            case NetworksKey:
                var networks = value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                if (networks.Length == 0) return Fail(out problem, $"\"{key}\" names at least one network, separated by commas");
                changed = this with { Networks = networks };
                return true;
            default:
                return Fail(out problem, $"there is no ad setting \"{key}\"");
        }
    }

    private static bool Fail(out string? problem, string text)
    {
        problem = text;
        return false;
    }

    /// <summary>
    /// "NaN" parses as a number but fails both comparisons, so it is refused along with values such
    /// as 1.5.
    /// </summary>
    private static bool TryShare(string text, out double share) =>
        double.TryParse(text, Number, CultureInfo.InvariantCulture, out share) && share is >= 0 and <= 1;

    private static bool InSeconds(double seconds) => seconds is >= 0 and <= 3600;

    private static bool TrySeconds(string text, out double seconds) =>
        double.TryParse(text, Number, CultureInfo.InvariantCulture, out seconds) && InSeconds(seconds);

    private static bool TryRange(string text, bool finite, out (double Min, double Max) range)
    {
        range = default;
        // Splits at the first "..": in "0.5..2" cut is 3, which leaves "0.5" and "2". "0..1..2" is
        // refused because "1..2" is not a number.
        var cut = text.IndexOf("..", StringComparison.Ordinal);
        if (cut < 0) return false;
        // The order of the ends is checked only when finite is true, so with false "5..1" is
        // accepted as it stands.
        if (!double.TryParse(text.AsSpan(0, cut), Number, CultureInfo.InvariantCulture, out var min)
            || !double.TryParse(text.AsSpan(cut + 2), Number, CultureInfo.InvariantCulture, out var max)
            || (finite && (!double.IsFinite(min) || !double.IsFinite(max) || min > max)))
            return false;
        range = (min, max);
        return true;
    }
}
