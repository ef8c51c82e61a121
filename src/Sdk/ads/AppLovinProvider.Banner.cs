
namespace Kestrova.HyperCasual;

/// <summary>The banner: made at the first show, at the bottom centre; shown and hidden on request once the SDK is ready.</summary>
public sealed partial class AppLovinProvider
{
    public void ShowBanner()
    {
        if (!SdkReady) return;
        BannerShowEvent?.Invoke();
        if (!isBannerCreated)
        {
            var banner = _sdk!.Callbacks.Banner;
            banner.OnAdClickedEvent += OnBannerAdClicked;
            banner.OnAdLoadFailedEvent += OnBannerAdLoadFailed;
            _sdk.CreateBanner(bannerId);
            isBannerCreated = true;
        }
        _sdk!.ShowBanner(bannerId);
    }

    public void HideBanner()
    {
        if (!SdkReady) return;
        _sdk!.HideBanner(bannerId);
        BannerHideEvent?.Invoke();
    }

    private void UnsubscribeBanner(MediationAdCallbacks banner)
    {
        banner.OnAdClickedEvent -= OnBannerAdClicked;
        banner.OnAdLoadFailedEvent -= OnBannerAdLoadFailed;
    }

    private void OnBannerAdClicked(string adUnitId, AdInfo adInfo)
    {
        if (!IsOurs(adUnitId, bannerId, "banner clicked")) return;
        ClickOnBannerEvent?.Invoke(adUnitId);
    }

    // The banner view loads again by itself; nothing to do here.
    private void OnBannerAdLoadFailed(string adUnitId, MediationErrorInfo errorInfo)
    {
    }
}
