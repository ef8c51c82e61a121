using Driftwell.Device.Java;
using Driftwell.Engine;
using Velmora;

namespace Kestrova.HyperCasual;

/// <summary>
/// The ads provider over the ad-mediation SDK: created once per run on the child object
/// "AppLovinProvider", given the privacy consent, then initialised. It loads a rewarded video and an
/// interstitial ahead of need, reloads after every show, retries failed loads with a growing delay (up
/// to a ceiling), and turns the SDK's callbacks into the contract's events. Until the SDK reports it is
/// initialised every query answers false and every request is ignored (a rewarded show reports its
/// failure one frame later). Main thread.
/// </summary>
public sealed partial class AppLovinProvider : Behaviour, IAdsProvider
{
    public const string ObjectName = "AppLovinProvider";
    public const string AdMediationName = "AppLovinMAX";

    private const string AdSettingsClass = "com.facebook.ads.AdSettings";

    private string videoId = "";
    private string interstitialId = "";
    private string bannerId = "";
    private bool autoInterstitialCaching = true;
    private bool consent;
    private AdImpressionTracker? impressionTracker;
    private string lastVideoPlacement = "";
    private string lastInterstitialPlacement = "";
    private bool isVideoShowed;
    private bool wasRewarded;
    private bool isAdShow;
    private bool isBannerCreated;
    private float retryAttempt;
    private float retryInterstitialAttempt;

    private MediationSdk? _sdk;
    private bool _initializing;
    private bool _shutDown;
    private float _retryCeiling = AdRetryDelay.DefaultCeiling;

    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
    public event Action? InterstitialCachedSuccessfulEvent;
    public event Action? InterstitialCachedFailEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickedEvent;
    public event Action? GetInterstitialRequestEvent;
    public event Action? VideoCachedSuccessfulEvent;
    public event Action? VideoCachedFailEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCaneceledEvent;
    public event Action? VideoClickEvent;
    public event Action? GetVideoRequestEvent;
    public event Action? BannerShowEvent;
    public event Action? BannerHideEvent;

    // Part of the contract; this provider has nothing that raises it.
    public event Action? BannerIsNotShownEvent { add { } remove { } }

    public event Action<string>? ClickOnBannerEvent;

    /// <summary>The lifetime-revenue tracker made by <see cref="Initialize"/>, else null.</summary>
    public AdImpressionTracker? ImpressionTracker => impressionTracker;

    public void SetConsent(bool hasConsent) => consent = hasConsent;

    public void Initialize(bool autoInterstitialCaching)
    {
        if (_initializing || _shutDown)
        {
            Log.Warning("AppLovinProvider :: Initialize was called again; the provider starts once");
            return;
        }
        Engine.Log.Info("START Init AppLovin");
        var trackerObject = Engine.CreateObject(AdImpressionTracker.ObjectName, Transform);
        impressionTracker = trackerObject.AddComponent<AdImpressionTracker>();
        impressionTracker.GetLifetimeRevenue();
        this.autoInterstitialCaching = autoInterstitialCaching;

        var sdkKey = UnitParameter("AppLovin_id");
        videoId = UnitParameter("applovin_video_id");
        interstitialId = UnitParameter("applovin_interstitial_id");
        bannerId = UnitParameter("applovin_banner_id");
        _retryCeiling = AdRetryDelay.Ceiling(TAMSU.GetParameter(AdRetryDelay.CeilingKey), m => Log.Warning(m));

        _sdk = new MediationSdk(Engine, Transform);
        ChangeConsent(consent);
        _sdk.SetUserId(AppsFlyer.getAppsFlyerId());
        _sdk.Callbacks.OnSdkInitializedEvent += OnSdkInitialized;
        _sdk.SetSdkKey(sdkKey);
        _initializing = true;
        _sdk.InitializeSdk();
        Engine.Log.Info("END Init AppLivin");
    }

    /// <summary>Whether the SDK reports itself initialised (false before <see cref="Initialize"/> and after shut-down).</summary>
    private bool SdkReady => !_shutDown && _sdk is { } sdk && sdk.IsInitialized();

    /// <summary>
    /// Applies the consent: with consent the audience network's data-processing options are set first
    /// (a failure there leaves <see cref="Initialize"/> before the SDK starts), then the SDK's flags.
    /// </summary>
    private void ChangeConsent(bool hasConsent)
    {
        if (hasConsent) SetDataProcessingOptions();
        consent = hasConsent;
        _sdk!.SetHasUserConsent(hasConsent);
        _sdk.SetDoNotSell(!hasConsent);
    }

    private static void SetDataProcessingOptions()
    {
        using var arrays = new JavaClass("java.lang.reflect.Array");
        using var stringClass = new JavaClass("java.lang.String");
        using var options = arrays.CallStatic<JavaObject>("newInstance", stringClass, 0);
        using var settings = new JavaClass(AdSettingsClass);
        settings.CallStatic("setDataProcessingOptions", options, 0, 0);
    }

    private void OnSdkInitialized(MediationSdkConfiguration configuration)
    {
        var sdk = _sdk!;
        sdk.Callbacks.OnSdkInitializedEvent -= OnSdkInitialized;
        if (_shutDown) return;
        sdk.Callbacks.Interstitial.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        sdk.Callbacks.Rewarded.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        sdk.Callbacks.Banner.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        sdk.Callbacks.RewardedInterstitial.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        InitializeRewardedAds();
        InitializeInterstitialAds();
    }

    /// <summary>An ad unit identifier of the local document; a missing one is "" (the SDK gets it so) and a warning.</summary>
    private static string UnitParameter(string key)
    {
        var value = TAMSU.GetLocalParameter(key);
        if (value.Length == 0) Log.Warning($"AppLovinProvider :: \"{key}\" is missing or empty in the local configuration; that ad unit gets no ads");
        return value;
    }

    /// <summary>The provider goes away: it stops hearing the SDK, so later callbacks reach nothing of it.</summary>
    protected override void OnDestroy()
    {
        _shutDown = true;
        if (_sdk is not { } sdk) return;
        sdk.Callbacks.OnSdkInitializedEvent -= OnSdkInitialized;
        foreach (var format in new[] { sdk.Callbacks.Interstitial, sdk.Callbacks.Rewarded, sdk.Callbacks.Banner, sdk.Callbacks.RewardedInterstitial })
            format.OnAdRevenuePaidEvent -= OnAdRevenuePaid;
        UnsubscribeRewarded(sdk.Callbacks.Rewarded);
        UnsubscribeInterstitial(sdk.Callbacks.Interstitial);
        UnsubscribeBanner(sdk.Callbacks.Banner);
        sdk.Dispose();
    }
}
