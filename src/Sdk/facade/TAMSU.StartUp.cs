using Driftwell.Engine;
using Velmora;
using Velmora.Consent;

namespace Kestrova.HyperCasual;

public sealed partial class TAMSU
{
    public const string NoAdsKey = "TAMSU_NO_ADS";

    private AppsFlyerProvider? appsFlyer;
    private AnalyticsTracker? analyticsTracker;
    private IConsentService? _consent;
    private bool _coreSubscribed;

    /// <summary>The attribution provider, once the analytics consent is known; null before.</summary>
    public AppsFlyerProvider? AppsFlyer => appsFlyer;

    internal AnalyticsTracker? Tracker => analyticsTracker;

    private void StartUp(GameEngine engine)
    {
        ConversionReporter.Create(GetLocalParameter("HC_MidCore").ToUpperInvariant() == "TRUE");
        noAds = engine.Prefs.GetInt(NoAdsKey, 0) == 1;
        analyticsTracker = CreateChild<AnalyticsTracker>(AnalyticsTracker.ObjectName);
        if (Core.IsInitialized) OnCoreInitialization();
        Core.InitializationSucceeded += OnCoreInitialization;
        _coreSubscribed = true;
        StartProviders();
    }

    private void OnCoreInitialization()
    {
        if (_consent is not null || wasDestroyed) return;
        _consent = Core.GetService<IConsentService>();
        if (_consent is not null) _consent.ConsentStatusChanged += OnConsentStatusChanged;
        StartProviders();
    }

    // A platform change may be announced from the device's thread; the providers are engine objects.
    private void OnConsentStatusChanged(ConsentType consentType, ConsentStatus consentStatus) =>
        Velmora.Utility.ThreadUtility.ExecuteOnMainThread(StartProviders);

    /// <summary>
    /// The attribution provider starts at the first known analytics consent, with the local app id and
    /// developer key; the phone report follows every check.
    /// </summary>
    private void StartProviders()
    {
        if (wasDestroyed || !ReferenceEquals(instance, this)) return;
        var analytics = _consent?.GetConsentStatus(ConsentType.Analytics) ?? ConsentStatus.Unknown;
        if (analytics != ConsentStatus.Unknown && appsFlyer is null)
        {
            appsFlyer = CreateChild<AppsFlyerProvider>(AppsFlyerProvider.ObjectName);
            appsFlyer.ReceivedConversionData += OnReceivedConversionData;
            appsFlyer.hasGdprConsent = analytics == ConsentStatus.Granted;
            appsFlyer.Initialize(GetLocalParameter("AppsFlyer_appId"), GetLocalParameter("AppsFlyer_devKey"));
        }
        analyticsTracker?.TrackNoTablet();
    }

    private void OnReceivedConversionData() => RaiseReceivedConversionData(appsFlyer?.ConversionData);

    private void StopProviders()
    {
        if (_coreSubscribed) Core.InitializationSucceeded -= OnCoreInitialization;
        if (_consent is not null) _consent.ConsentStatusChanged -= OnConsentStatusChanged;
        _consent = null;
    }

    private T CreateChild<T>(string name) where T : Behaviour, new()
    {
        var child = Engine.CreateObject(name, Transform);
        return child.AddComponent<T>();
    }
}
