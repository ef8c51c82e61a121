/*
 * Receives the attribution library's answers about the install and about links. A conversion
 * answer, good or bad, ends the same way: HasConversionData becomes true and
 * ReceivedConversionData is raised, so whoever waits for it can go on. ConversionTimeout takes the
 * failure path itself when no answer has come in time. The link callbacks only log.
 */
using Velmora;

namespace Kestrova.HyperCasual;

public sealed partial class AppsFlyerProvider
{
    public const string AdSourceKey = "TAMSU_ad_source";

    public void onConversionDataSuccess(string conversionData)
    {
        try
        {
            ConversionData = AppsFlyer.CallbackStringToDictionary(conversionData ?? "");
            var analytics = SdkServices.Analytics();
            if (ConversionData.TryGetValue("af_status", out var status) && status is not null)
            {
                // Stays "organic" unless the status is exactly "Non-organic" and a media source is
                // present: "Non-organic" with media_source "x" stores "x", while "Non-organic"
                // without one still stores "organic".
                var source = "organic";
                if (Equals(status, "Non-organic") && ConversionData.TryGetValue("media_source", out var media) && media is not null)
                    source = media.ToString() ?? "organic";
                analytics?.SetUserPropertyString("ad_network", source);
                _ = Engine.Prefs.SetString(AdSourceKey, source);
            }
            if (ConversionData.TryGetValue("campaign", out var campaign) && campaign is not null)
                analytics?.SetUserPropertyString("campaign", campaign.ToString() ?? "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("AppsFlyerProvider :: onConversionDataSuccess :: " + e.Message);
        }
        // Done outside the try, so a text that fails to parse still releases the waiters;
        // ConversionData then keeps its earlier value, null if there was none.
        HasConversionData = true;
        OnReceivedConversionData();
    }

    /// <summary>Also the time-out's answer, so the notification can come twice (time-out first, data later).</summary>
    public void onConversionDataFail(string error)
    {
        SdkServices.Analytics()?.SetUserPropertyString("ad_network", "unknown");
        HasConversionData = true;
        OnReceivedConversionData();
    }

    public void onAppOpenAttribution(string attributionData)
    {
        Log.Info("onAppOpenAttribution: " + attributionData);
        try
        {
            // Parsed only so that a malformed text leaves a warning; the dictionary itself is
            // dropped.
            _ = AppsFlyer.CallbackStringToDictionary(attributionData ?? "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("onAppOpenAttribution: " + e.Message);
        }
    }

    public void onAppOpenAttributionFailure(string error) => Log.Info("onAppOpenAttributionFailure: " + error);

    public void onInviteLinkGenerated(string link) => Log.Info("onInviteLinkGenerated: " + link);

    public void onInviteLinkGeneratedFailure(string error) => Log.Info("onInviteLinkGeneratedFailure: " + error);

    public void onOpenStoreLinkGenerated(string link) => Log.Info("onOpenStoreLinkGenerated: " + link);

    public void OnReceivedConversionData() => ReceivedConversionData?.Invoke();
}
