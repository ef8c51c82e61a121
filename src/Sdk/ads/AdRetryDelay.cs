using System.Globalization;

namespace Kestrova.HyperCasual;

/// <summary>
/// The wait before a failed ad load is tried again: 2 to the power (attempt x 0.5) seconds (1.41, 2,
/// 2.83, 4 ...), which would grow without end; it stops at a ceiling, the remote parameter
/// <see cref="CeilingKey"/> (seconds, default <see cref="DefaultCeiling"/>), so a long run of failures still
/// retries about once a minute.
/// </summary>
public static class AdRetryDelay
{
    public const string CeilingKey = "TAMSU_ADS_RETRY_MAX_DELAY";
    public const float DefaultCeiling = 64f;

    /// <summary>Seconds to wait after the <paramref name="attempt"/>-th failure in a row under <paramref name="ceiling"/>.</summary>
    public static float For(float attempt, float ceiling) => MathF.Min(MathF.Pow(2f, attempt * 0.5f), ceiling);

    /// <summary>
    /// The ceiling the parameter gives: a positive number of seconds; empty gives the default, anything
    /// else the default and a warning.
    /// </summary>
    public static float Ceiling(string? parameter, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        if (string.IsNullOrEmpty(parameter)) return DefaultCeiling;
        if (float.TryParse(parameter, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) && seconds > 0)
            return seconds;
        warn($"AppLovinProvider :: {CeilingKey} '{parameter}' is not a positive number of seconds; the retry delay stops at {DefaultCeiling} s");
        return DefaultCeiling;
    }
}
