namespace Kestrova.HyperCasual;

/// <summary>
/// Where a paid impression's revenue goes: the lifetime revenue, the analytics events "ad_impression"
/// and "custom_ad_impression", the attribution SDK's ad revenue and, when remote configuration asks
/// for it, the social SDK's purchase log. The ads provider calls it from the mediation SDK's
/// revenue-paid callbacks, on the main thread.
/// </summary>
public static class ImpressionRevenue
{
    public const string AdPlatform = "appLovinMAX";
    public const string MediationNetwork = "AppLovin MAX";
    public const string Currency = "USD";

    public static void OnAdRevenuePaid(string adUnitId, AdInfo adInfo, AdImpressionTracker? tracker)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        if (TAMSU.GetParameter("TAMSU_DISABLE_SENDING_IMPRESSION_DATA_IS") != "TRUE") tracker?.IncreaseLifetimeRevenue(adInfo.Revenue);

        var parameters = new Dictionary<string, object>
        {
            ["ad_platform"] = AdPlatform,
            ["ad_source"] = adInfo.NetworkName,
            ["ad_format"] = adInfo.Placement,
            ["ad_unit_name"] = adInfo.AdUnitIdentifier,
            ["currency"] = Currency,
            ["value"] = adInfo.Revenue,
        };
        var analytics = SdkServices.Analytics();
        analytics?.LogEvent("ad_impression", parameters);
        analytics?.LogEvent("custom_ad_impression", parameters);

        AppsFlyer.logAdRevenue(adInfo.NetworkName, MediationNetwork, adInfo.Revenue, Currency,
            new Dictionary<string, string> { ["ad_format"] = adInfo.Placement, ["ad_unit_name"] = adUnitId });

        if (SdkServices.LoadedRemoteConfig() is { } remote && remote.TryGetValue("FB_TRACKING_IMPRESSION", out var flag)
            && flag?.ToUpperInvariant() == "TRUE" && SocialSdk.IsInitialized)
        {
            SocialSdk.LogPurchase(adInfo.Revenue, Currency, new Dictionary<string, string>
            {
                ["ad_platform"] = AdPlatform,
                ["ad_source"] = adInfo.NetworkName,
                ["ad_format"] = adInfo.Placement,
                ["ad_unit_name"] = adInfo.AdUnitIdentifier,
            });
        }
    }
}
