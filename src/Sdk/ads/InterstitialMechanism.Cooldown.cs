using System.Globalization;
using Velmora;

namespace Kestrova.HyperCasual;

/// <summary>
/// The least number of seconds between two displayed interstitials, "HC_INTERSTITIAL_COOLDOWN" (remote,
/// then local): 0, missing or not a finite non-negative number means no cooldown.
/// </summary>
public sealed partial class InterstitialMechanism
{
    public const string CooldownKey = "HC_INTERSTITIAL_COOLDOWN";

    private double lastDisplayTime = double.NegativeInfinity;
    private string _warnedCooldown = "";

    /// <summary>Whether a show now would come too soon after the last displayed interstitial.</summary>
    public bool InCooldown
    {
        get
        {
            var cooldown = Cooldown();
            return cooldown > 0 && Engine.Time.RealtimeSinceStartup - lastDisplayTime < cooldown;
        }
    }

    private double Cooldown()
    {
        var text = TAMSU.GetParameter(CooldownKey);
        if (text.Length == 0) return 0;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds >= 0)
            return seconds;
        if (_warnedCooldown != text)
        {
            _warnedCooldown = text;
            Log.Warning($"\"{CooldownKey}\" is \"{text}\", not a number of seconds; interstitials have no cooldown");
        }
        return 0;
    }
}
