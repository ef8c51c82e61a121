/*
 * Builds the ad events and sends them through the analytics service, which is looked up at each
 * use, so an event raised while there is none is dropped, not queued. Displays and fills are
 * logged within the call; a failure goes through a coroutine that first waits for a connectivity
 * probe.
 */
using Driftwell.Engine;

namespace Kestrova.HyperCasual;

/// <summary>
/// The ad analytics events: displays, fills, failures (only when the device is online) and the
/// one-time phone report. Banners report nothing here.
/// </summary>
public sealed partial class AnalyticsTracker : Behaviour
{
    public const string ObjectName = "AnalyticsTracker";
    public const string ProbeParameter = "ConnectivityProbe_url";
    public const string OfflineWarning = "No internet connection";

    public void TrackDisplay(AdType adType, string placement)
    {
        if (adType == AdType.banner) return;
        if (SdkServices.Analytics() is not { } analytics) return;
        analytics.LogEvent("ad", new Dictionary<string, object> { ["ad_type"] = adType.ToString(), ["ad_location"] = placement });
        // A rewarded display logs two events, "ad" and then "ad_video".
        if (adType == AdType.rewarded)
            analytics.LogEvent("ad_video", new Dictionary<string, object> { ["ad_location"] = placement });
    }

    public void TrackFill(AdType adType)
    {
        if (adType == AdType.banner || SdkServices.Analytics() is not { } analytics) return;
        analytics.LogEvent("ad_fill", new Dictionary<string, object> { ["ad_type"] = adType.ToString() });
    }

    /// <summary>Logs the failure after the frame, and only when the connectivity probe answers.</summary>
    public void TrackAdFail(AdType adType, string placement)
    {
        if (adType == AdType.banner) return;
        StartRoutine(TrackAdFailWhenOnline(adType, placement));
    }

    /// <summary>"no_tablet" once per installation, for a screen under 7 inches across.</summary>
    public void TrackNoTablet()
    {
        if (SdkServices.Analytics() is not { } analytics || IsTablet()) return;
        analytics.LogEventOnce("no_tablet");
    }

    private IEnumerator<object?> TrackAdFailWhenOnline(AdType adType, string placement)
    {
        yield return WaitForEndOfFrame.Instance;
        var probe = ConnectivityProbe.Get(TAMSU.GetLocalParameter(ProbeParameter));
        // Polling keeps the main thread free while the request runs, and reading Result afterwards
        // cannot block. An address that is not absolute HTTP or HTTPS completes at once as false,
        // which counts as offline.
        yield return new WaitUntil(() => probe.IsCompleted);
        if (!probe.Result)
        {
            Engine.Log.Warning(OfflineWarning);
            yield break;
        }
        SdkServices.Analytics()?.LogEvent("ad_fail",
            new Dictionary<string, object> { ["ad_type"] = adType.ToString(), ["ad_location"] = placement });
    }

    private bool IsTablet()
    {
        var dpi = DisplayDpi.Read();
        // An unreadable dpi counts as not a tablet, so TrackNoTablet still logs its event.
        if (dpi is not { } d) return false;
        var width = Engine.ScreenWidth / (double)d.X;
        var height = Engine.ScreenHeight / (double)d.Y;
        // Diagonal in inches: 1080 x 1920 pixels at 400 dpi is 2.7 x 4.8, about 5.5, a phone; 1600
        // x 2560 at 320 dpi is 5 x 8, about 9.4, a tablet.
        return Math.Sqrt(height * height + width * width) >= 7.0;
    }
}
