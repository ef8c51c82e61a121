/*
 * Keeps one interstitial ad unit cycling through load, show and close, and turns the SDK's
 * callbacks into the provider's own events. CacheInterstitial requests an ad, ShowAdWithLocation
 * puts it up, and the hidden or display-failed callback requests the next one. Two flags decide
 * which callbacks count: _interstitialLoading between a request and its answer, isAdShow between a
 * show and its end. The rewarded videos read isAdShow too, so only one full-screen ad is requested
 * at a time.
 */
using Velmora;

namespace Kestrova.HyperCasual;

/// <summary>
/// Interstitials: the first load as soon as the SDK is ready (or at the first
/// <see cref="StartCachingInterstitial"/> without automatic caching), a reload after every show, close
/// or display failure, a retry with the growing delay after a failed load.
/// </summary>
public sealed partial class AppLovinProvider
{
    /// <summary>
    /// True from a load request until its loaded or failed callback; a second answer to the same
    /// request finds it false and is dropped.
    /// </summary>
    private bool _interstitialLoading;

    public void StartCachingInterstitial()
    {
        // With automatic caching, InitializeInterstitialAds has already made the first request.
        if (!autoInterstitialCaching) CacheInterstitial();
    }

    /// <summary>
    /// Readiness belongs to the ad unit, so the placement plays no part in the answer.
    /// </summary>
    public bool IsInterstitialReady(string placement) => SdkReady && _sdk!.IsInterstitialReady(interstitialId);

    public void ShowAdWithLocation(string placement)
    {
        placement ??= "";
        if (!IsInterstitialReady(placement)) return;
        if (isAdShow || isVideoShowed)
        {
            Log.Warning($"AppLovinProvider :: ShowAdWithLocation('{placement}') while a full-screen ad is up; ignored");
            return;
        }
        lastInterstitialPlacement = placement;
        _sdk!.ShowInterstitial(interstitialId, placement);
        isAdShow = true;
    }

    private void InitializeInterstitialAds()
    {
        var interstitial = _sdk!.Callbacks.Interstitial;
        interstitial.OnAdLoadedEvent += OnInterstitialLoaded;
        interstitial.OnAdLoadFailedEvent += OnInterstitialLoadFailed;
        interstitial.OnAdDisplayedEvent += OnInterstitialDisplayed;
        interstitial.OnAdClickedEvent += OnInterstitialClicked;
        interstitial.OnAdHiddenEvent += OnInterstitialHidden;
        interstitial.OnAdDisplayFailedEvent += OnInterstitialAdFailedToDisplay;
        if (autoInterstitialCaching) CacheInterstitial();
    }

    /// <summary>
    /// Mirrors InitializeInterstitialAds: a handler added there needs its removal here.
    /// </summary>
    private void UnsubscribeInterstitial(MediationAdCallbacks interstitial)
    {
        interstitial.OnAdLoadedEvent -= OnInterstitialLoaded;
        interstitial.OnAdLoadFailedEvent -= OnInterstitialLoadFailed;
        interstitial.OnAdDisplayedEvent -= OnInterstitialDisplayed;
        interstitial.OnAdClickedEvent -= OnInterstitialClicked;
        interstitial.OnAdHiddenEvent -= OnInterstitialHidden;
        interstitial.OnAdDisplayFailedEvent -= OnInterstitialAdFailedToDisplay;
    }

    private void CacheInterstitial()
    {
        // A retry arrives here after its delay, so readiness is checked again at that moment.
        if (SdkReady) LoadInterstitial();
    }

    private void LoadInterstitial()
    {
        // Set before the SDK call, so an answer raised inside the call is still expected.
        _interstitialLoading = true;
        _sdk!.LoadInterstitial(interstitialId);
        GetInterstitialRequestEvent?.Invoke();
    }

    private void OnInterstitialLoaded(string adUnitId, AdInfo adInfo)
    {
        if (!IsOurs(adUnitId, interstitialId, "loaded") || !Expected(_interstitialLoading, adUnitId, "loaded")) return;
        _interstitialLoading = false;
        retryInterstitialAttempt = 0;
        InterstitialCachedSuccessfulEvent?.Invoke();
    }

    private void OnInterstitialLoadFailed(string adUnitId, MediationErrorInfo errorInfo)
    {
        if (!IsOurs(adUnitId, interstitialId, "load failed") || !Expected(_interstitialLoading, adUnitId, "load failed")) return;
        _interstitialLoading = false;
        InterstitialCachedFailEvent?.Invoke();
        // Counted before the delay is computed: the first failure after a success gives 1 and
        // waits about 1.41 s, the second 2 s, up to _retryCeiling.
        retryInterstitialAttempt++;
        StartRoutine(AfterRealSeconds(AdRetryDelay.For(retryInterstitialAttempt, _retryCeiling), CacheInterstitial));
    }

    private void OnInterstitialDisplayed(string adUnitId, AdInfo adInfo)
    {
        if (!IsOurs(adUnitId, interstitialId, "displayed") || !Expected(isAdShow, adUnitId, "displayed")) return;
        InterstitialDisplayEvent?.Invoke(lastInterstitialPlacement);
    }

    private void OnInterstitialClicked(string adUnitId, AdInfo adInfo)
    {
        if (!IsOurs(adUnitId, interstitialId, "clicked")) return;
        InterstitialClickedEvent?.Invoke();
    }

    private void OnInterstitialAdFailedToDisplay(string adUnitId, MediationErrorInfo errorInfo, AdInfo adInfo)
    {
        if (!IsOurs(adUnitId, interstitialId, "display failed") || !Expected(isAdShow, adUnitId, "display failed")) return;
        // Cleared before the event, so a listener already sees no interstitial up.
        isAdShow = false;
        AdFailEvent?.Invoke();
        CacheInterstitial();
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo adInfo)
    {
        if (!IsOurs(adUnitId, interstitialId, "hidden") || !Expected(isAdShow, adUnitId, "hidden")) return;
        isAdShow = false;
        EndOfAdEvent?.Invoke();
        CacheInterstitial();
    }
}
