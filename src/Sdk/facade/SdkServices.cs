using Velmora.Advertisements;
using Velmora.Consent;
using Velmora.CrossPromo;
using Velmora.Firebase;

namespace Kestrova.HyperCasual;

/// <summary>
/// Where the SDK finds the framework's analytics, crash-reporting, remote-configuration, consent, advertising-identifier and cross-promotion services: looked up in the
/// registry at each use (a service comes and goes with the framework), null when none is registered.
/// Tests put services of their own here.
/// </summary>
public static class SdkServices
{
    private static readonly Func<IFirebaseService?> RegisteredAnalytics = static () => Core.GetService<IFirebaseService>();
    private static readonly Func<IFirebaseRemoteConfigService?> RegisteredRemoteConfig = static () => Core.GetService<IFirebaseRemoteConfigService>();

    private static readonly Func<ICrossPromoService?> RegisteredCrossPromo = static () => Core.GetService<ICrossPromoService>();

    private static readonly Func<IConsentService?> RegisteredConsent = static () => Core.GetService<IConsentService>();
    private static readonly Func<IFirebaseCrashlyticsService?> RegisteredCrashlytics = static () => Core.GetService<IFirebaseCrashlyticsService>();
    private static readonly Func<IAdvertisementsService?> RegisteredAdvertisements = static () => Core.GetService<IAdvertisementsService>();

    private static Func<IConsentService?> consent = RegisteredConsent;
    private static Func<IFirebaseCrashlyticsService?> crashlytics = RegisteredCrashlytics;
    private static Func<IAdvertisementsService?> advertisements = RegisteredAdvertisements;
    private static Func<IFirebaseService?> analytics = RegisteredAnalytics;
    private static Func<ICrossPromoService?> crossPromo = RegisteredCrossPromo;
    private static Func<IFirebaseRemoteConfigService?> remoteConfig = RegisteredRemoteConfig;

    /// <summary>The analytics service, or null when none is registered.</summary>
    public static Func<IFirebaseService?> Analytics
    {
        get => Volatile.Read(ref analytics);
        set => Volatile.Write(ref analytics, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The remote-configuration service, or null when none is registered.</summary>
    public static Func<IFirebaseRemoteConfigService?> RemoteConfig
    {
        get => Volatile.Read(ref remoteConfig);
        set => Volatile.Write(ref remoteConfig, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The cross-promotion service the ad mechanisms ask for ads, or null when none is registered.</summary>
    public static Func<ICrossPromoService?> CrossPromo
    {
        get => Volatile.Read(ref crossPromo);
        set => Volatile.Write(ref crossPromo, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static Func<IConsentService?> Consent
    {
        get => Volatile.Read(ref consent);
        set => Volatile.Write(ref consent, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static Func<IFirebaseCrashlyticsService?> Crashlytics
    {
        get => Volatile.Read(ref crashlytics);
        set => Volatile.Write(ref crashlytics, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The advertising-identifier service, or null when none is registered.</summary>
    public static Func<IAdvertisementsService?> Advertisements
    {
        get => Volatile.Read(ref advertisements);
        set => Volatile.Write(ref advertisements, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Back to the registry's services.</summary>
    public static void UseRegistered()
    {
        Analytics = RegisteredAnalytics;
        RemoteConfig = RegisteredRemoteConfig;
        CrossPromo = RegisteredCrossPromo;
        Consent = RegisteredConsent;
        Crashlytics = RegisteredCrashlytics;
        Advertisements = RegisteredAdvertisements;
    }

    /// <summary>The remote map of the last successful load, or null before there is one (or without the service).</summary>
    internal static IReadOnlyDictionary<string, string>? LoadedRemoteConfig() =>
        RemoteConfig() is { IsRemoteConfigLoaded: true } service ? service.RemoteConfig : null;
}
