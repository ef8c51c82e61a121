/*
 * Carries the facade from its start to a working ads provider, then relays ad events to the
 * analytics tracker and the facade's own events. StartAdsWhenReady either subscribes to the
 * remote-configuration service or starts the WaitBeforeInitAdsProvider routine, which ends in
 * InitAds directly or through the attribution provider's event. InitAds creates the provider and
 * AdoptAdsProvider wires it up. The fields _fetchWait and _conversionWait hold the object a
 * pending wait is subscribed to, while adsInitialized and initializationComplete keep the routine
 * and the creation from running twice.
 */
using System.Globalization;
using Driftwell.Engine;
using Velmora;
using Velmora.Consent;
using Velmora.Firebase;
using Velmora.Utility;

namespace Kestrova.HyperCasual;

/// <summary>
/// Ads start after attribution: optionally after the first remote-configuration load, after a
/// first-session wait and after the attribution answer; the ads provider is made last and handed to
/// the mechanisms.
/// </summary>
public sealed partial class TAMSU
{
    /// <summary>
    /// Seconds; used when the wait setting is absent, empty or unusable.
    /// </summary>
    public const float DefaultDeeplinkWait = 6f;

    /// <summary>The ads provider class; made on the child named after it.</summary>
    internal static readonly Type mediationProvider = typeof(AppLovinProvider);

    private IAdsProvider? adsProvider;
    /// <summary>
    /// Set as soon as the start routine begins, so true does not mean that a provider exists yet.
    /// </summary>
    private bool adsInitialized;
    /// <summary>
    /// The very service subscribed to, kept because a later registry lookup may give another object
    /// or null, and the handlers must come off this one.
    /// </summary>
    private IFirebaseRemoteConfigService? _fetchWait;
    private AppsFlyerProvider? _conversionWait;

    public IAdsProvider? AdsProvider => adsProvider;

    private void StartAdsWhenReady()
    {
        var remoteConfig = SdkServices.RemoteConfig();
        // Flags count as on only for the exact text "TRUE". Without a registered service the
        // pattern does not match, so ads go on without this wait.
        if (GetLocalParameter("initialize_after_remote_config") == "TRUE" && remoteConfig is { IsRemoteConfigLoaded: false })
        {
            // A repeated call during the wait must not subscribe the handlers a second time.
            if (_fetchWait is not null) return;
            _fetchWait = remoteConfig;
            remoteConfig.RemoteConfigLoadingSucceeded += WaitForFetchSuccessfulConfig;
            // A failed load ends the wait too; otherwise a device without a connection would get
            // no ads.
            remoteConfig.RemoteConfigLoadingFailed += WaitForFetchFailConfig;
            return;
        }
        StartRoutine(WaitBeforeInitAdsProvider());
    }

    private void WaitForFetchSuccessfulConfig(IReadOnlyDictionary<string, string> values) => ThreadUtility.ExecuteOnMainThread(FetchWaitOver);

    private void WaitForFetchFailConfig() => ThreadUtility.ExecuteOnMainThread(FetchWaitOver);

    private void FetchWaitOver()
    {
        // Both outcomes may queue this method on the main thread; whichever runs first clears the
        // field, and a later one stops here. The same check stops a call queued before
        // StopAdsWaits ran.
        if (_fetchWait is not { } remoteConfig) return;
        remoteConfig.RemoteConfigLoadingSucceeded -= WaitForFetchSuccessfulConfig;
        remoteConfig.RemoteConfigLoadingFailed -= WaitForFetchFailConfig;
        _fetchWait = null;
        if (!wasDestroyed && !adsInitialized) StartRoutine(WaitBeforeInitAdsProvider());
    }

    private IEnumerator<object?> WaitBeforeInitAdsProvider()
    {
        if (adsInitialized) yield break;
        // Set before the first yield, so a second routine started during the waits ends at the
        // check above.
        adsInitialized = true;
        yield return WaitForEndOfFrame.Instance;
        if (ShouldWaitBeforeIS(out var waitTime)) yield return new WaitForSecondsRealtime(waitTime);
        // Once the conversion data is there, or when there is no attribution provider, InitAds
        // runs at once. Otherwise the routine ends and the event takes over, with no time limit
        // here.
        if (GetLocalParameter("wait_for_deeplink") == "TRUE" && appsFlyer is { HasConversionData: false } provider)
        {
            _conversionWait = provider;
            provider.ReceivedConversionData += InitAds;
            yield break;
        }
        InitAds();
    }

    /// <summary>
    /// True only in a first session with "wait_for_deeplink" on; waitTime then holds the seconds to
    /// wait.
    /// </summary>
    internal bool ShouldWaitBeforeIS(out float waitTime)
    {
        waitTime = DefaultDeeplinkWait;
        if (!isFirstSession || GetLocalParameter("wait_for_deeplink") != "TRUE") return false;
        // The second spelling of the key is read only when the first is absent; a first key that
        // is present but empty leaves the default in place.
        var text = HasLocalParameter("deeplink_wait_time") ? GetLocalParameter("deeplink_wait_time") : GetLocalParameter("deepling_wait_time");
        if (text.Length > 0)
        {
            // Parsed independently of the device's language: "2.5" gives 2.5 s and "0" gives no
            // delay, while "-1", "NaN" and "1,5" are refused with a warning and leave 6 s.
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && float.IsFinite(parsed) && parsed >= 0) waitTime = parsed;
            else Log.Warning($"TAMSU :: the deep-link wait \"{text}\" is not a number of seconds; {DefaultDeeplinkWait} s are waited");
        }
        return true;
    }

    private void InitAds()
    {
        // Unsubscribes first, so a repeated conversion event cannot enter again.
        if (_conversionWait is not null) _conversionWait.ReceivedConversionData -= InitAds;
        _conversionWait = null;
        if (wasDestroyed) return;
        if (SdkServices.Consent() is not { } consent) return;
        if (initializationComplete) return;
        // Set before the start event is raised, so a handler that leads back here cannot create a
        // second provider.
        initializationComplete = true;
        RaiseInitializationStart();

        var manualCaching = GetLocalParameter("manual_interstitial_caching") == "TRUE";
        var provider = CreateChild<AppLovinProvider>(mediationProvider.Name);
        // The consent answer must reach the provider before Initialize runs; anything but Granted
        // is passed as false.
        provider.SetConsent(consent.GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Granted);
        AdoptAdsProvider(provider, () => provider.Initialize(!manualCaching));
    }

    /// <summary>Wires <paramref name="provider"/>'s events, lets it start, then hands it to the mechanisms.</summary>
    internal void AdoptAdsProvider(IAdsProvider provider, Action? initialize = null)
    {
        // Events are wired before initialize runs, so those raised during it are not lost. The
        // mechanisms receive the provider only afterwards and so cannot use it half started.
        adsProvider = provider;
        SetAdEvents(provider);
        initialize?.Invoke();
        if (BannerMechanism.Instance is { } banner) banner.AdsProvider = provider;
        if (interstitialMechanism is not null) interstitialMechanism.AdsProvider = provider;
        if (rewardedMechanism is not null) rewardedMechanism.AdsProvider = provider;
    }

    /// <summary>
    /// Adds handlers without removing earlier ones, so a second call on the same mechanisms would
    /// report each ad event twice.
    /// </summary>
    private void SetAdEvents(IAdsProvider provider)
    {
        if (interstitialMechanism is { } interstitials)
        {
            interstitials.InterstitialCloseEvent += RaiseInterstitialClose;
            interstitials.InterstitialDisplayEvent += OnInterstitialDisplay;
            interstitials.InterstitialClickEvent += RaiseInterstitialClick;
            interstitials.InterstitialFailEvent += RaiseInterstitialFail;
        }
        if (rewardedMechanism is { } rewardeds)
        {
            rewardeds.VideoCachedSuccessfulEvent += OnVideoCached;
            rewardeds.VideoCanceledEvent += OnVideoCanceled;
            rewardeds.VideoClickEvent += RaiseVideoClick;
            rewardeds.VideoSuccessEvent += RaiseVideoSuccess;
            rewardeds.VideoFailEvent += OnVideoFail;
            rewardeds.VideoDisplayEvent += OnVideoDisplay;
        }
        provider.BannerShowEvent += OnProviderBannerShow;
    }

    /// <summary>
    /// The placement goes to the tracker only; the facade's own event carries none.
    /// </summary>
    private void OnInterstitialDisplay(string placement)
    {
        analyticsTracker?.TrackDisplay(AdType.interstitial, placement);
        RaiseInterstitialDisplay();
    }

    private void OnVideoCached() => analyticsTracker?.TrackFill(AdType.rewarded);

    private void OnVideoCanceled()
    {
        RaiseVideoCancel();
        analyticsTracker?.TrackFill(AdType.rewarded);
    }

    private void OnVideoFail(string placement)
    {
        analyticsTracker?.TrackAdFail(AdType.rewarded, placement);
        RaiseVideoFail();
    }

    private void OnVideoDisplay(string placement)
    {
        analyticsTracker?.TrackDisplay(AdType.rewarded, placement);
        RaiseVideoDisplay();
    }

    private void OnProviderBannerShow()
    {
        // The provider's banner event names no placement, hence the empty one.
        analyticsTracker?.TrackDisplay(AdType.banner, "");
        RaiseBannerDisplay();
    }

    /// <summary>
    /// Drops whichever wait is pending and does nothing when there is none. A routine already in
    /// its timed wait is not stopped here; InitAds checks wasDestroyed for that case.
    /// </summary>
    private void StopAdsWaits()
    {
        if (_fetchWait is { } remoteConfig)
        {
            remoteConfig.RemoteConfigLoadingSucceeded -= WaitForFetchSuccessfulConfig;
            remoteConfig.RemoteConfigLoadingFailed -= WaitForFetchFailConfig;
        }
        _fetchWait = null;
        if (_conversionWait is not null) _conversionWait.ReceivedConversionData -= InitAds;
        _conversionWait = null;
    }
}
