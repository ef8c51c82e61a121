/*
 * Brings the facade up once StartTAMSU has made it, and later lets go of what it listens to.
 * StartUp creates the children, reads the stored flags, runs the first provider check and then
 * subscribes to the framework's start and stop. OnCoreInitialization does the work that needs a
 * started framework: remote configuration, version keys and another provider check. Notifications
 * that may come from other threads are posted to the main thread, so their handlers check again
 * that the facade or the wait still exists. StopProviders undoes the subscriptions.
 */
using Driftwell.Engine;
using Velmora;
using Velmora.Consent;
using Velmora.Firebase;
using Velmora.Utility;

namespace Kestrova.HyperCasual;

/// <summary>
/// The start-up: the children first, the first-session and no-ads flags, then the providers as their
/// conditions come true (attribution at the first known analytics consent, the banner, ads after
/// attribution, the social SDK), re-checked after every consent change.
/// </summary>
public sealed partial class TAMSU
{
    public const string NoAdsKey = "TAMSU_NO_ADS";
    public const string FirstSessionKey = "TAMSU_FIRST_SESSION";

    private AppsFlyerProvider? appsFlyer;
    private AnalyticsTracker? analyticsTracker;
    private InterstitialMechanism? interstitialMechanism;
    private RewardedMechanism? rewardedMechanism;
    private SubscriptionReporter? subscriptionReporter;
    private WhitelistMechanism? whitelistMechanism;
    private DeviceRegionMechanism? deviceRegionMechanism;
    private bool isFirstSession;
    private bool isPaused;
    private bool isFbInitStarted;
    private bool isFbCcpaSet;
    private IConsentService? _consent;
    /// <summary>
    /// How many times OnConsentStatusChanged is attached to _consent. With the framework already
    /// started and the service present, StartUp and OnCoreInitialization each add one, giving 2, so
    /// one consent change queues two checks. A framework stop takes it to 1 and the next start back
    /// to 2.
    /// </summary>
    private int _consentSubscriptions;
    /// <summary>
    /// Non-null only while a remote configuration that was not yet initialised is being waited for.
    /// </summary>
    private IFirebaseRemoteConfigService? _remoteConfigInit;
    private bool _coreSubscribed;
    private bool _coreStartSeen;

    /// <summary>The attribution provider, once the analytics consent is known; null before.</summary>
    public AppsFlyerProvider? AppsFlyer => appsFlyer;

    internal AnalyticsTracker? Tracker => analyticsTracker;

    public InterstitialMechanism? Interstitials => interstitialMechanism;

    public RewardedMechanism? Rewardeds => rewardedMechanism;

    public SubscriptionReporter? Subscriptions => subscriptionReporter;

    public bool IsFirstSession => isFirstSession;

    /// <summary>
    /// Needs instance and configuration to be set already, as StartTAMSU does: GetLocalParameter
    /// reads through both, and CheckAndInitProviders returns at once unless IsCurrent holds.
    /// </summary>
    private void StartUp(GameEngine engine)
    {
        ConversionReporter.Create(GetLocalParameter("HC_MidCore").ToUpperInvariant() == "TRUE");
        interstitialMechanism = CreateChild<InterstitialMechanism>(InterstitialMechanism.ObjectName);
        interstitialMechanism.Initialize();
        rewardedMechanism = CreateChild<RewardedMechanism>(RewardedMechanism.ObjectName);
        rewardedMechanism.Initialize();
        // Only the exact text FALSE turns this off; a missing parameter leaves subscription
        // reporting on.
        if (GetParameter(SubscriptionReporter.EnabledKey) != "FALSE")
            subscriptionReporter = CreateChild<SubscriptionReporter>(SubscriptionReporter.ObjectName);

        // The default of 1 makes a missing key count as a first session. Storing 0 makes the next
        // start read 0, and isFirstSession then stays false.
        if (engine.Prefs.GetInt(FirstSessionKey, 1) == 1)
        {
            isFirstSession = true;
            _ = engine.Prefs.SetInt(FirstSessionKey, 0);
        }
        if (engine.Prefs.GetInt(NoAdsKey, 0) == 1) noAds = true;

        SubscribeConsent();
        whitelistMechanism = CreateChild<WhitelistMechanism>(WhitelistMechanism.ObjectName);
        WhitelistMechanism.instance = whitelistMechanism;
        deviceRegionMechanism = CreateChild<DeviceRegionMechanism>(DeviceRegionMechanism.ObjectName);
        analyticsTracker = CreateChild<AnalyticsTracker>(AnalyticsTracker.ObjectName);
        // Comes after the tracker is created, because the check ends by calling it and would skip
        // a null one.
        CheckAndInitProviders();

        // Covers a framework that started before the facade did, for which the event subscribed
        // below may not come again.
        if (Core.IsInitialized) OnCoreInitialization();
        Core.InitializationSucceeded += OnCoreInitializationOnMain;
        Core.WillDeinitialize += OnCoreDeinitialization;
        _coreSubscribed = true;
        FollowTesterGUI();
    }

    /// <summary>
    /// A named method rather than a lambda, so that StopProviders can remove the same handler.
    /// </summary>
    private void OnCoreInitializationOnMain() => ThreadUtility.ExecuteOnMainThread(OnCoreInitialization);

    private void OnCoreInitialization()
    {
        // Once per framework start: the notification can follow a start that was already seen.
        if (!IsCurrent || _coreStartSeen) return;
        // Cleared again in OnCoreDeinitialization, so a restarted framework gets the whole
        // sequence once more.
        _coreStartSeen = true;
        Log.Info("TAMSU :: OnCoreInitialization");
        if (SdkServices.RemoteConfig() is { } remoteConfig)
        {
            if (remoteConfig.IsRemoteConfigInitialized)
            {
                Log.Info("TAMSU :: OnCoreInitialization :: IsRemoteConfigInitialized");
                FetchRemoteConfig(remoteConfig);
            }
            else
            {
                // Kept so that StopProviders can unsubscribe, and so that a posted handler can
                // tell whether the wait still stands.
                _remoteConfigInit = remoteConfig;
                remoteConfig.FirebaseRemoteConfigInitializedSuccessful += OnFirebaseRemoteConfigInitializedSuccessfulEvent;
            }
        }
        ReportVersions();
        CheckAndInitProviders();
        SubscribeConsent();
    }

    private void OnFirebaseRemoteConfigInitializedSuccessfulEvent() => ThreadUtility.ExecuteOnMainThread(() =>
    {
        // Null when StopProviders or an earlier notification ended the wait before this posted
        // action ran; the fetch is then skipped.
        if (_remoteConfigInit is not { } remoteConfig) return;
        remoteConfig.FirebaseRemoteConfigInitializedSuccessful -= OnFirebaseRemoteConfigInitializedSuccessfulEvent;
        _remoteConfigInit = null;
        FetchRemoteConfig(remoteConfig);
    });

    private static void FetchRemoteConfig(IFirebaseRemoteConfigService remoteConfig)
    {
        Log.Info("TAMSU :: OnFirebaseRemoteConfigInitializedSuccessfulEvent");
        Log.Info("TAMSU :: FetchRemoteConfig");
        remoteConfig.FetchRemoteConfig();
    }

    /// <summary>The SDK's version and the module table, as crash-report keys.</summary>
    private static void ReportVersions()
    {
        if (SdkServices.Crashlytics() is not { } crashlytics) return;
        crashlytics.SetCustomKey("TAMSU Version", TAMSUVersion.Version);
        foreach (var (key, version) in HCCoreModules.Modules) crashlytics.SetCustomKey(key, version);
    }

    private void OnCoreDeinitialization()
    {
        _coreStartSeen = false;
        if (_consent is null || _consentSubscriptions == 0) return;
        _consent.ConsentStatusChanged -= OnConsentStatusChanged;
        // Takes back one subscription only; the one made by StartUp can stay through a framework
        // restart.
        _consentSubscriptions--;
    }

    // A subscription per start and per framework start, as the two moments each need one.
    private void SubscribeConsent()
    {
        var consent = SdkServices.Consent();
        if (consent is null) return;
        // When the service object has changed, the old one is released completely first, so the
        // count refers to the current _consent only.
        if (!ReferenceEquals(consent, _consent))
        {
            UnsubscribeConsent();
            _consent = consent;
        }
        consent.ConsentStatusChanged += OnConsentStatusChanged;
        _consentSubscriptions++;
    }

    private void UnsubscribeConsent()
    {
        // Each -= removes a single attachment, so the loop repeats it as often as the handler was
        // added.
        for (; _consent is not null && _consentSubscriptions > 0; _consentSubscriptions--) _consent.ConsentStatusChanged -= OnConsentStatusChanged;
        _consentSubscriptions = 0;
    }

    // A platform change may be announced from the device's thread; the providers are engine objects.
    private void OnConsentStatusChanged(ConsentType consentType, ConsentStatus consentStatus) =>
        ThreadUtility.ExecuteOnMainThread(CheckAndInitProviders);

    protected override void OnPause(bool paused)
    {
        // Only the change from paused to running counts: the calls true, false, false raise the
        // event once, and a first call with false raises nothing.
        if (isPaused && !paused) RaiseBackFromBackground();
        isPaused = paused;
    }

    /// <summary>
    /// Can run twice for one facade, from OnDestroy and then from ForgetEndedRun when a new engine
    /// appears, so each step has to tolerate a repeat.
    /// </summary>
    private void StopProviders()
    {
        if (_coreSubscribed)
        {
            Core.InitializationSucceeded -= OnCoreInitializationOnMain;
            Core.WillDeinitialize -= OnCoreDeinitialization;
        }
        if (_remoteConfigInit is not null) _remoteConfigInit.FirebaseRemoteConfigInitializedSuccessful -= OnFirebaseRemoteConfigInitializedSuccessfulEvent;
        _remoteConfigInit = null;
        StopAdsWaits();
        _ = StopTesterWait();
        UnsubscribeConsent();
        _consent = null;
    }

    private T CreateChild<T>(string name) where T : Behaviour, new()
    {
        var child = Engine.CreateObject(name, Transform);
        return child.AddComponent<T>();
    }
}
