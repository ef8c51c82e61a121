/*
 * Parses the remote texts that ShowBanner reads on each turn before choosing what to show, with
 * the invariant culture so that "2.5" reads alike under every device locale.
 */
using System.Globalization;

namespace Kestrova.HyperCasual;

/// <summary>The banner's two remote settings, read at every show; a bad text keeps a safe value and says so.</summary>
public sealed partial class BannerMechanism
{
    private void ReadRefreshTime()
    {
        var text = TAMSU.GetRemoteParameter(RefreshTimeKey);
        if (text.Length == 0)
        {
            refreshTimer = DefaultRefreshTime;
        }
        else if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) && seconds >= 0)
        {
            refreshTimer = seconds;
        }
        else
        {
            Engine.Log.Warning("nimb banner time refresh parse error: " + $"\"{text}\" is not a number of seconds");
        }
        // "0" becomes 20 here, as does an unreadable text at the first show, while the field still
        // holds its initial 0; later, an unreadable text keeps the previous time.
        if (refreshTimer == 0) refreshTimer = DefaultRefreshTime;
    }

    private void ReadInterval()
    {
        var text = TAMSU.GetRemoteParameter(IntervalKey);
        if (text.Length == 0)
        {
            interval = 0;
        }
        else if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var turns))
        {
            interval = turns;
        }
        else
        {
            Engine.Log.Warning("jes banner config parse error: " + $"\"{text}\" is not a whole number");
            interval = 0;
        }
    }
}
