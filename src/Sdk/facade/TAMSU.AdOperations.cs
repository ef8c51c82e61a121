namespace Kestrova.HyperCasual;

/// <summary>
/// The ad operations the game calls: thin guards before the mechanisms. Once the facade was destroyed
/// they answer false or do nothing; failures of the show operations come one frame later as events.
/// </summary>
public sealed partial class TAMSU
{
    public static bool IsInterstitialReady(string placement) =>
        Instance?.interstitialMechanism is { } mechanism && mechanism.IsInterstitialReady(placement ?? "");

    public static void ShowInterstitial(string placement)
    {
        if (Instance is not { noAds: false, interstitialMechanism: { } mechanism }) return;
        placement ??= "";
        // Inside the cooldown the show fails, so the banner has nothing to step aside for.
        if (!mechanism.InCooldown && mechanism.IsInterstitialReady(placement)) BannerMechanism.Instance?.FullscreenAdShowed();
        mechanism.ShowInterstitial(placement);
    }

    public static bool IsRewardedReady(string placement) =>
        Instance?.rewardedMechanism is { } mechanism && mechanism.IsRewardedReady(placement ?? "");

    public static void ShowRewarded(string placement)
    {
        if (Instance?.rewardedMechanism is not { } mechanism) return;
        placement ??= "";
        if (mechanism.IsRewardedReady(placement)) BannerMechanism.Instance?.FullscreenAdShowed();
        mechanism.ShowRewarded(placement);
    }

    public static bool IsRewardedShowed() => Instance?.rewardedMechanism is { } mechanism && mechanism.IsRewardedShowed();

    public static void ShowBanner()
    {
        if (Instance is not { noAds: false } || BannerMechanism.Instance is not { } banner) return;
        banner.ShowBanner();
    }

    public static void HideBanner()
    {
        if (Instance is not { noAds: false } || BannerMechanism.Instance is not { } banner) return;
        banner.HideBanner(userAction: true);
    }

    public static void StartCachingInterstitial()
    {
        if (Instance is { noAds: false, adsProvider: { } provider }) provider.StartCachingInterstitial();
    }

    /// <summary>Ads off for this run and, when <paramref name="pernament"/>, for every later start; rewarded ads stay.</summary>
    public static void DisableAds(bool pernament)
    {
        if (Instance is not { } facade) return;
        facade.noAds = true;
        if (!pernament) return;
        _ = facade.Engine.Prefs.SetInt(NoAdsKey, 1);
    }

    /// <summary>Whether ads are off (by <see cref="DisableAds"/> now or in an earlier run).</summary>
    public static bool AdsDisabled => Instance is { noAds: true };

    public static void TrackNoRewardedVideo(string placement) => Instance?.analyticsTracker?.TrackAdFail(AdType.rewarded, placement ?? "");
}
