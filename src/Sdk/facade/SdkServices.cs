using Velmora.Firebase;

namespace Kestrova.HyperCasual;

/// <summary>
/// Where the SDK finds the framework's analytics and remote-configuration services: looked up in the
/// registry at each use (a service comes and goes with the framework), null when none is registered.
/// Tests put services of their own here.
/// </summary>
public static class SdkServices
{
    private static readonly Func<IFirebaseService?> RegisteredAnalytics = static () => Core.GetService<IFirebaseService>();
    private static readonly Func<IFirebaseRemoteConfigService?> RegisteredRemoteConfig = static () => Core.GetService<IFirebaseRemoteConfigService>();

    private static Func<IFirebaseService?> analytics = RegisteredAnalytics;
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

    /// <summary>Back to the registry's services.</summary>
    public static void UseRegistered()
    {
        Analytics = RegisteredAnalytics;
        RemoteConfig = RegisteredRemoteConfig;
    }

    /// <summary>The remote map of the last successful load, or null before there is one (or without the service).</summary>
    internal static IReadOnlyDictionary<string, string>? LoadedRemoteConfig() =>
        RemoteConfig() is { IsRemoteConfigLoaded: true } service ? service.RemoteConfig : null;
}
