/*
 * Runs the rewarded video unit: load, show, collect the reward, report the outcome and load again.
 * ShowVideo opens the wait for a reward, the reward callback only records it in wasRewarded, and
 * the hidden callback starts RewardAfterGrace, which raises success or cancellation later. Loading
 * continues independently of that wait, with failed loads retried after a growing delay. The
 * callback guards IsOurs and Expected and the delay routine AfterRealSeconds at the end also serve
 * the interstitials.
 */
using Driftwell.Engine;
using Velmora;

namespace Kestrova.HyperCasual;

/// <summary>
/// Rewarded videos: one kept loaded, the reward counted when the SDK grants it while the video is up or
/// within half a second after its close, the outcome raised once per video after that half second.
/// </summary>
public sealed partial class AppLovinProvider
{
    /// <summary>Real seconds after a close in which a late reward still counts.</summary>
    public const float RewardGraceSeconds = 0.5f;

    /// <summary>
    /// True while a load request is unanswered; the loaded and load-failed callbacks each need it
    /// true and clear it.
    /// </summary>
    private bool _videoLoading;
    /// <summary>
    /// Whether a reward is accepted now: opened by ShowVideo, closed by a display failure or at the
    /// end of the grace unless another video is up by then.
    /// </summary>
    private bool _awaitingReward;

    public bool IsVideoAvailable(string placement) => SdkReady && _sdk!.IsRewardedAdReady(videoId);

    public bool IsVideoShowed() => isVideoShowed;

    public void ShowVideo(string placement)
    {
        placement ??= "";
        if (!IsVideoAvailable(placement) || isVideoShowed || isAdShow)
        {
            if (isVideoShowed || isAdShow) Log.Warning($"AppLovinProvider :: ShowVideo('{placement}') while a full-screen ad is up; it fails");
            // A refused show is still answered, but at the end of the frame, so the caller has
            // returned from ShowVideo before VideoFailEvent is raised.
            StartRoutine(FailVideoAtEndOfFrame());
            return;
        }
        lastVideoPlacement = placement;
        // Both flags are set before the SDK call, so callbacks raised inside it pass their
        // Expected checks.
        isVideoShowed = true;
        _awaitingReward = true;
        _sdk!.ShowRewardedAd(videoId, placement);
    }

    private void InitializeRewardedAds()
    {
        var rewarded = _sdk!.Callbacks.Rewarded;
        rewarded.OnAdLoadedEvent += OnRewardedAdLoaded;
        rewarded.OnAdLoadFailedEvent += OnRewardedAdLoadFailed;
        rewarded.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplay;
        rewarded.OnAdDisplayedEvent += OnRewardedAdDisplayed;
        rewarded.OnAdClickedEvent += OnRewardedAdClicked;
        rewarded.OnAdHiddenEvent += OnRewardedAdHidden;
        rewarded.OnAdReceivedRewardEvent += OnRewardedAdReceivedReward;
        LoadRewardedAd();
    }

    /// <summary>
    /// Must stay paired with the subscriptions in InitializeRewardedAds.
    /// </summary>
    private void UnsubscribeRewarded(MediationAdCallbacks rewarded)
    {
        rewarded.OnAdLoadedEvent -= OnRewardedAdLoaded;
        rewarded.OnAdLoadFailedEvent -= OnRewardedAdLoadFailed;
        rewarded.OnAdDisplayFailedEvent -= OnRewardedAdFailedToDisplay;
        rewarded.OnAdDisplayedEvent -= OnRewardedAdDisplayed;
        rewarded.OnAdClickedEvent -= OnRewardedAdClicked;
        rewarded.OnAdHiddenEvent -= OnRewardedAdHidden;
        rewarded.OnAdReceivedRewardEvent -= OnRewardedAdReceivedReward;
    }

    private void LoadRewardedAd()
    {
        // A retry can come due after shutdown; this stops it before any event or request.
        if (_shutDown) return;
        GetVideoRequestEvent?.Invoke();
        _videoLoading = true;
        _sdk!.LoadRewardedAd(videoId);
    }

    private void OnRewardedAdLoaded(string adUnitId, AdInfo adInfo)
    {
        if (!IsOurs(adUnitId, videoId, "loaded") || !Expected(_videoLoading, adUnitId, "loaded")) return;
        _videoLoading = false;
        retryAttempt = 0;
        VideoCachedSuccessfulEvent?.Invoke();
    }

    private void OnRewardedAdLoadFailed(string adUnitId, MediationErrorInfo errorInfo)
    {
        if (!IsOurs(adUnitId, videoId, "load failed") || !Expected(_videoLoading, adUnitId, "load failed")) return;
        _videoLoading = false;
        VideoCachedFailEvent?.Invoke();
        // The third failure in a row makes this 3, so the wait is 2 to the power 1.5, about 2.83
        // s, unless the ceiling is lower.
        retryAttempt++;
        StartRoutine(AfterRealSeconds(AdRetryDelay.For(retryAttempt, _retryCeiling), LoadRewardedAd));
    }

    private void OnRewardedAdDisplayed(string adUnitId, AdInfo adInfo)
    {
        if (!IsOurs(adUnitId, videoId, "displayed") || !Expected(isVideoShowed, adUnitId, "displayed")) return;
        VideoDisplayEvent?.Invoke(lastVideoPlacement);
    }

    private void OnRewardedAdClicked(string adUnitId, AdInfo adInfo)
    {
        if (!IsOurs(adUnitId, videoId, "clicked")) return;
        VideoClickEvent?.Invoke();
    }

    private void OnRewardedAdReceivedReward(string adUnitId, MediationReward reward, AdInfo adInfo)
    {
        // A reward that comes after the grace would otherwise count for the next video.
        if (!IsOurs(adUnitId, videoId, "reward") || !Expected(_awaitingReward, adUnitId, "reward")) return;
        // Only noted here; RewardAfterGrace raises the outcome, so the reward may come before or
        // shortly after the hidden callback.
        wasRewarded = true;
    }

    private void OnRewardedAdFailedToDisplay(string adUnitId, MediationErrorInfo errorInfo, AdInfo adInfo)
    {
        if (!IsOurs(adUnitId, videoId, "display failed") || !Expected(isVideoShowed, adUnitId, "display failed")) return;
        // A failed display does not go through RewardAfterGrace, so the reward state is reset
        // here.
        wasRewarded = false;
        _awaitingReward = false;
        VideoFailEvent?.Invoke(lastVideoPlacement);
        isVideoShowed = false;
        LoadRewardedAd();
    }

    private void OnRewardedAdHidden(string adUnitId, AdInfo adInfo)
    {
        if (!IsOurs(adUnitId, videoId, "hidden") || !Expected(isVideoShowed, adUnitId, "hidden")) return;
        StartRoutine(RewardAfterGrace());
        // Cleared at the close rather than after the grace, so another video can be shown during
        // that half second.
        isVideoShowed = false;
        LoadRewardedAd();
    }

    /// <summary>
    /// Example: a video closes at 10.0 s and its reward comes at 10.3 s. _awaitingReward is still
    /// true, so wasRewarded is set and success is raised at about 10.5 s. With no other video
    /// shown, a reward at 10.7 s is logged and ignored, and the outcome was a cancellation.
    /// </summary>
    private IEnumerator<object?> RewardAfterGrace()
    {
        yield return new WaitForSecondsRealtime(RewardGraceSeconds);
        // A video shown within the half second is still waiting for its own reward.
        if (!isVideoShowed) _awaitingReward = false;
        if (wasRewarded) VideoSuccessEvent?.Invoke();
        else VideoCaneceledEvent?.Invoke();
        wasRewarded = false;
    }

    private IEnumerator<object?> FailVideoAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        VideoFailEvent?.Invoke(lastVideoPlacement);
    }

    /// <summary>
    /// Waits in real seconds, then runs the action once; callers pass a load method that checks for
    /// itself whether loading is still allowed.
    /// </summary>
    private static IEnumerator<object?> AfterRealSeconds(float seconds, Action then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }

    /// <summary>A callback for another unit than the provider's is not for it: logged and ignored.</summary>
    private static bool IsOurs(string adUnitId, string ours, string what)
    {
        // The comparison is exact, including case.
        if (adUnitId == ours) return true;
        Log.Warning($"AppLovinProvider :: {what} callback for the ad unit '{adUnitId}', which is not this provider's; ignored");
        return false;
    }

    /// <summary>A callback that answers nothing the provider is waiting for (twice, or out of turn) is logged and ignored.</summary>
    private static bool Expected(bool waiting, string adUnitId, string what)
    {
        // Reads the flag only; callers that end a wait clear it themselves after this passes.
        if (waiting) return true;
        Log.Warning($"AppLovinProvider :: {what} callback for '{adUnitId}' that answers nothing this provider waits for; ignored");
        return false;
    }
}
