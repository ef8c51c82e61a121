namespace Kestrova.HyperCasual;

/// <summary>
/// How the facade and the ad mechanisms use an ad network: load, query and show interstitials,
/// rewarded videos and a banner, and hear what happened. Every member runs on the main thread.
/// </summary>
public interface IAdsProvider
{
    /// <summary>An interstitial failed to display.</summary>
    event Action? AdFailEvent;

    /// <summary>An interstitial was closed.</summary>
    event Action? EndOfAdEvent;

    event Action? InterstitialCachedSuccessfulEvent;

    event Action? InterstitialCachedFailEvent;

    /// <summary>An interstitial is displayed; the argument is its placement.</summary>
    event Action<string>? InterstitialDisplayEvent;

    event Action? InterstitialClickedEvent;

    event Action? GetInterstitialRequestEvent;

    event Action? VideoCachedSuccessfulEvent;

    event Action? VideoCachedFailEvent;

    /// <summary>A rewarded video is displayed; the argument is its placement.</summary>
    event Action<string>? VideoDisplayEvent;

    /// <summary>A rewarded video ended with the reward earned.</summary>
    event Action? VideoSuccessEvent;

    /// <summary>A rewarded video cannot be shown or failed to display; the argument is a placement.</summary>
    event Action<string>? VideoFailEvent;

    /// <summary>A rewarded video ended without the reward (the name is spelled so).</summary>
    event Action? VideoCaneceledEvent;

    event Action? VideoClickEvent;

    event Action? GetVideoRequestEvent;

    /// <summary>The banner is about to be shown.</summary>
    event Action? BannerShowEvent;

    event Action? BannerHideEvent;

    /// <summary>Declared for the contract; the mediation adapter never raises it.</summary>
    event Action? BannerIsNotShownEvent;

    /// <summary>The banner was clicked; the argument is its ad unit.</summary>
    event Action<string>? ClickOnBannerEvent;

    void Initialize(bool autoInterstitialCaching);

    void SetConsent(bool hasConsent);

    void StartCachingInterstitial();

    bool IsInterstitialReady(string placement);

    void ShowAdWithLocation(string placement);

    bool IsVideoAvailable(string placement);

    bool IsVideoShowed();

    void ShowVideo(string placement);

    void ShowBanner();

    void HideBanner();
}
