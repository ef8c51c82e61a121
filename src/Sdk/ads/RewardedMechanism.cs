/*
 * Routes each rewarded request to one of two sources, the assigned provider or a cross-promotion
 * ad held ready, and subscribes to the events of both. Initialize starts following the interval
 * setting and the AdsProvider setter wires the provider; ShowRewarded then picks a source from the
 * interval, the count of provider shows and what is available. OnDestroy detaches from both
 * sources.
 */
using Driftwell.Engine;
using Velmora.CrossPromo;

namespace Kestrova.HyperCasual;

/// <summary>
/// Serves rewarded videos from the ads provider or, every "NimbRewardedInterval"-th request and whenever
/// the provider has none, a cross-promotion rewarded ad; each request ends with exactly one of success,
/// cancel or fail. A used cross-promotion ad is replaced at once. Made by the facade on its child
/// "RewardedMechanism". Main thread.
/// </summary>
public partial class RewardedMechanism : Behaviour
{
    public const string ObjectName = "RewardedMechanism";
    public const string IntervalKey = "NimbRewardedInterval";

    /// <summary>
    /// Negative stops cross-promotion ads from being loaded, 0 uses them only when the provider has
    /// no video, and n above 0 also gives them the turn after n - 1 provider shows.
    /// </summary>
    private int cpRewardedInterval = -1;
    private int normalAdsCounter;
    private Rewarded? cpRewarded;
    private string lastPlacement = "";
    private IAdsProvider? adsProvider;
    private CrossPromoInterval? _interval;

    public event Action? VideoCachedSuccessfulEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCanceledEvent;
    public event Action? VideoClickEvent;

    public int Interval => cpRewardedInterval;

    public bool HasCrossPromoRewarded => cpRewarded is not null;

    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            // Only the first non-null provider is taken, so the handlers are attached once and
            // OnDestroy detaches them from that same object.
            if (adsProvider is not null || value is null) return;
            adsProvider = value;
            value.VideoCachedSuccessfulEvent += OnVideoCachedSuccessfulEvent;
            value.VideoDisplayEvent += OnVideoDisplayEvent;
            value.VideoSuccessEvent += OnVideoSuccessEvent;
            value.VideoFailEvent += OnVideoFailEvent;
            value.VideoCaneceledEvent += OnVideoCanceledEvent;
            value.VideoClickEvent += OnVideoClickEvent;
        }
    }

    public void Initialize()
    {
        _interval ??= new CrossPromoInterval(IntervalKey, OnInterval);
        _interval.Follow();
    }

    private void OnInterval(int value)
    {
        cpRewardedInterval = value;
        if (value > 0 && cpRewarded is null) LoadCpRewarded();
    }

    public bool IsRewardedReady(string placement)
    {
        if (adsProvider is not null && adsProvider.IsVideoAvailable(placement)) return true;
        if (cpRewarded is not null) return true;
        LoadCpRewarded();
        return cpRewarded is not null;
    }

    /// <summary>Whether the provider shows a rewarded video now; cross-promotion ones do not count.</summary>
    public bool IsRewardedShowed() => adsProvider?.IsVideoShowed() ?? false;

    public void ShowRewarded(string placement)
    {
        lastPlacement = placement ?? "";
        // With an interval of 3, two provider shows bring the counter to 2, and the third request
        // passes as 2 + 1 >= 3. If no cross-promotion ad can be had, the provider serves it, the
        // counter grows to 3 and the next request tries again.
        if (cpRewardedInterval > 0 && normalAdsCounter + 1 >= cpRewardedInterval && TryShowCrossPromo()) return;
        if (adsProvider is null || !adsProvider.IsVideoAvailable(lastPlacement))
        {
            if (cpRewardedInterval >= 0 && TryShowCrossPromo()) return;
            StartRoutine(WaitBeforeFail());
            return;
        }
        normalAdsCounter++;
        adsProvider.ShowVideo(lastPlacement);
    }

    private bool TryShowCrossPromo()
    {
        if (cpRewarded is null) LoadCpRewarded();
        if (cpRewarded is not { } ad) return false;
        // Fallback shows reset the count too, not only scheduled ones.
        normalAdsCounter = 0;
        ad.Show();
        return true;
    }

    /// <summary>
    /// Overwrites the field without releasing an earlier ad, so call it only while cpRewarded is
    /// null. When no rewarded ad is returned the field stays null, and a later readiness check or
    /// show tries again.
    /// </summary>
    private void LoadCpRewarded()
    {
        if (cpRewardedInterval < 0) return;
        cpRewarded = SdkServices.CrossPromo()?.GetAd(AdUnit.Rewarded) as Rewarded;
        if (cpRewarded is not { } ad) return;
        ad.Clicked += OnVideoClickEvent;
        ad.Shown += OnCpShown;
        ad.Hidden += OnCpHidden;
        ad.ShowFailed += OnCpShowFailed;
    }

    /// <summary>
    /// Detaches before Destroy so that nothing raised during destruction reaches these handlers;
    /// clearing the field lets LoadCpRewarded fetch another ad.
    /// </summary>
    private void DestroyCpRewarded()
    {
        if (cpRewarded is not { } ad) return;
        ad.Clicked -= OnVideoClickEvent;
        ad.Shown -= OnCpShown;
        ad.Hidden -= OnCpHidden;
        ad.ShowFailed -= OnCpShowFailed;
        ad.Destroy();
        cpRewarded = null;
    }

    protected override void OnDestroy()
    {
        _interval?.Stop();
        if (adsProvider is { } provider)
        {
            provider.VideoCachedSuccessfulEvent -= OnVideoCachedSuccessfulEvent;
            provider.VideoDisplayEvent -= OnVideoDisplayEvent;
            provider.VideoSuccessEvent -= OnVideoSuccessEvent;
            provider.VideoFailEvent -= OnVideoFailEvent;
            provider.VideoCaneceledEvent -= OnVideoCanceledEvent;
            provider.VideoClickEvent -= OnVideoClickEvent;
        }
        DestroyCpRewarded();
    }
}
