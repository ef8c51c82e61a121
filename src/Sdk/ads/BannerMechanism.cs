using Driftwell.Engine;
using Velmora.CrossPromo;

namespace Kestrova.HyperCasual;

/// <summary>
/// The one bottom banner: while the game wants a banner it runs turns of "BannerRefreshTime" seconds,
/// every "NimbBannerInterval"-th turn a cross-promotion banner and the others the ads provider's, and
/// steps aside while a full-screen ad is up. The banner singleton; made by the facade. Main thread.
/// </summary>
public sealed partial class BannerMechanism : Behaviour
{
    public const string ObjectName = "BannerMechanism";
    public const float DefaultRefreshTime = 20f;
    public const string RefreshTimeKey = "BannerRefreshTime";
    public const string IntervalKey = "NimbBannerInterval";

    private IAdsProvider? adsProvider;
    private bool bannerShouldBeShowed;
    private bool bannerOnScreen;
    private bool nimbOnScreen;
    private bool interstitialOnScreen;
    private bool bannerQueued;
    private int count;
    private int interval;
    private float refreshTimer;
    private float timer;
    private bool timerRunning;
    private float nimbBannerTime;
    private IAd? currentlyDisplayedCrossPromoBanner;

    public static BannerMechanism? Instance { get; private set; }

    /// <summary>A banner turn is active.</summary>
    public static bool BannerOnScreen => Instance is { bannerOnScreen: true };

    /// <summary>Raised by each cross-promotion banner's "shown"; the mechanism never raises it itself.</summary>
    public event Action? BannerShown;

    /// <summary>The same list as <see cref="BannerShown"/>.</summary>
    public event Action? BannerShowedEvent
    {
        add => BannerShown += value;
        remove => BannerShown -= value;
    }

    /// <summary>The game wants a banner (a full-screen ad keeps the wish).</summary>
    public bool BannerShouldBeShowed => bannerShouldBeShowed;

    public bool NimbOnScreen => nimbOnScreen;

    public bool InterstitialOnScreen => interstitialOnScreen;

    /// <summary>Turns started with a provider or cross-promotion choice.</summary>
    public int Count => count;

    public float RefreshTimer => refreshTimer;

    public int Interval => interval;

    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            if (adsProvider is not null) adsProvider.BannerShowEvent -= CatchBanner;
            adsProvider = value;
            if (adsProvider is not null) adsProvider.BannerShowEvent += CatchBanner;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        TAMSU.InterstitialCloseEvent += AfterFullscreenAd;
        TAMSU.InterstitialFailEvent += AfterFullscreenAd;
        TAMSU.VideoCancelEvent += AfterFullscreenAd;
        TAMSU.VideoFailEvent += AfterFullscreenAd;
        TAMSU.VideoSuccessEvent += AfterFullscreenAd;
    }

    protected override void OnDestroy()
    {
        TAMSU.InterstitialCloseEvent -= AfterFullscreenAd;
        TAMSU.InterstitialFailEvent -= AfterFullscreenAd;
        TAMSU.VideoCancelEvent -= AfterFullscreenAd;
        TAMSU.VideoFailEvent -= AfterFullscreenAd;
        TAMSU.VideoSuccessEvent -= AfterFullscreenAd;
        AdsProvider = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowBanner()
    {
        if (!TAMSU.InitializationComplete || bannerOnScreen || interstitialOnScreen) return;
        HideBanner(true);
        bannerShouldBeShowed = true;
        ReadRefreshTime();
        timerRunning = true;
        timer = (float)Engine.Time.RealtimeSinceStartup;
        ReadInterval();

        if (interval > 0 && count % interval == 0)
        {
            nimbOnScreen = true;
            currentlyDisplayedCrossPromoBanner ??= SdkServices.CrossPromo()?.GetAd(AdUnit.Banner);
            if (currentlyDisplayedCrossPromoBanner is { } banner)
            {
                banner.Shown += RaiseBannerShown;
                banner.Show();
            }
            adsProvider?.HideBanner();
            bannerOnScreen = true;
            count++;
            return;
        }

        if (adsProvider is not null)
        {
            adsProvider.ShowBanner();
            bannerOnScreen = true;
            count++;
        }
        else if (!bannerQueued)
        {
            bannerQueued = true;
            StartRoutine(BannerQueue());
        }
    }

    public void HideBanner(bool userAction)
    {
        var now = (float)Engine.Time.RealtimeSinceStartup;
        if (nimbOnScreen) nimbBannerTime += now - timer;
        if (userAction) bannerShouldBeShowed = false;
        bannerOnScreen = false;
        nimbOnScreen = false;
        timerRunning = false;
        if (currentlyDisplayedCrossPromoBanner is { } banner)
        {
            banner.Shown -= RaiseBannerShown;
            if (nimbBannerTime > refreshTimer)
            {
                banner.Destroy();
                currentlyDisplayedCrossPromoBanner = null;
                nimbBannerTime = 0;
            }
            else
            {
                banner.Hide();
            }
        }
        else if (nimbBannerTime > refreshTimer)
        {
            nimbBannerTime = 0;
        }
        adsProvider?.HideBanner();
    }

    /// <summary>Right before an interstitial or rewarded ad that is ready is shown.</summary>
    public void FullscreenAdShowed()
    {
        interstitialOnScreen = true;
        if (bannerOnScreen) HideBanner(false);
    }

    /// <summary>After an interstitial closed or failed, or a rewarded video ended in any way.</summary>
    public void AfterFullscreenAd()
    {
        interstitialOnScreen = false;
        if (bannerShouldBeShowed && !bannerOnScreen) ShowBanner();
    }

    protected override void Update()
    {
        if (!timerRunning || Engine.Time.RealtimeSinceStartup - timer <= refreshTimer) return;
        if (interval == 0) return;
        HideBanner(false);
        ShowBanner();
    }

    private IEnumerator<object?> BannerQueue()
    {
        while (true)
        {
            if (adsProvider is { } provider)
            {
                provider.ShowBanner();
                bannerQueued = false;
                yield break;
            }
            yield return OneSecond;
        }
    }

    private static readonly WaitForSecondsRealtime OneSecond = new(1f);

    private void RaiseBannerShown() => BannerShown?.Invoke();

    // The provider is about to show its banner: never over a cross-promotion one.
    private void CatchBanner()
    {
        if (nimbOnScreen) adsProvider?.HideBanner();
    }
}
