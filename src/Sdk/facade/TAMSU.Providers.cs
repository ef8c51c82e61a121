/*
 * Starts the attribution, banner, ads and social providers from one check that is run again after
 * start-up, framework start, consent changes and the social SDK's callback. State such as
 * appsFlyer and isFbInitStarted keeps a later pass from starting the same provider twice, while
 * the advertiser-tracking choice is sent anew on each pass that knows it. Attribution is handled
 * before ads, so a single pass can start both.
 */
using Velmora.Consent;

namespace Kestrova.HyperCasual;

/// <summary>Each provider starts at the first check whose condition holds; nothing stops one again.</summary>
public sealed partial class TAMSU
{
    private void CheckAndInitProviders()
    {
        if (!IsCurrent) return;
        var consent = SdkServices.Consent();
        var analytics = consent?.GetConsentStatus(ConsentType.Analytics) ?? ConsentStatus.Unknown;
        if (analytics != ConsentStatus.Unknown && appsFlyer is null) StartAttribution(analytics);

        if (Engine.Find(BannerMechanism.ObjectName) is null)
        {
            var banner = CreateChild<BannerMechanism>(BannerMechanism.ObjectName);
            banner.BannerShown += RaiseBannerDisplay;
        }

        if (!adsInitialized && appsFlyer is not null) StartAdsWhenReady();

        if (!isFbInitStarted && !SocialSdk.IsInitialized)
        {
            // Set before Init, so a callback arriving during that call, which runs this check
            // again, cannot start a second initialisation.
            isFbInitStarted = true;
            SocialSdk.Init(GetLocalParameter("Facebook_appId"), OnFbInitComplete);
        }
        if (SocialSdk.IsInitialized && consent is not null)
        {
            if (!isFbCcpaSet && consent.GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Granted)
            {
                SocialSdk.SetDataProcessingOptions([]);
                isFbCcpaSet = true;
            }
            var idfa = consent.GetConsentStatus(ConsentType.AdvertisingIdentifier);
            if (idfa != ConsentStatus.Unknown) SocialSdk.SetAdvertiserTrackingEnabled(idfa == ConsentStatus.Granted);
        }
        analyticsTracker?.TrackNoTablet();
    }

    private void StartAttribution(ConsentStatus analytics)
    {
        // The field must be set before the queue is drained: TrackPurchase enqueues while it is
        // null, so the loop below would put each purchase back and never end.
        appsFlyer = CreateChild<AppsFlyerProvider>(AppsFlyerProvider.ObjectName);
        appsFlyer.ReceivedConversionData += OnReceivedConversionData;
        appsFlyer.hasGdprConsent = analytics == ConsentStatus.Granted;
        appsFlyer.Initialize(GetLocalParameter("AppsFlyer_appId"), GetLocalParameter("AppsFlyer_devKey"));
        while (purchaseQueue.TryDequeue(out var purchase)) TrackPurchase(purchase, null, false);
    }

    private void OnFbInitComplete()
    {
        RaiseFbInitComplete();
        CheckAndInitProviders();
    }

    private void OnReceivedConversionData() => RaiseReceivedConversionData(appsFlyer?.ConversionData);
}
