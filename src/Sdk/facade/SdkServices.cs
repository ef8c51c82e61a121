namespace Kestrova.HyperCasual;

/// <summary>
/// Where the SDK finds the framework's analytics and remote configuration, looked up at each use (a
/// service may come and go with the framework). Both default to none, so every caller takes its
/// "service missing" path until an adapter over the framework's services is set here.
/// </summary>
public static class SdkServices
{
    private static Func<IAnalyticsEvents?> analytics = static () => null;
    private static Func<IRemoteConfigValues?> remoteConfig = static () => null;

    /// <summary>The analytics service, or null when none is registered.</summary>
    public static Func<IAnalyticsEvents?> Analytics
    {
        get => Volatile.Read(ref analytics);
        set => Volatile.Write(ref analytics, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The remote configuration, or null when none is registered.</summary>
    public static Func<IRemoteConfigValues?> RemoteConfig
    {
        get => Volatile.Read(ref remoteConfig);
        set => Volatile.Write(ref remoteConfig, value ?? throw new ArgumentNullException(nameof(value)));
    }
}
