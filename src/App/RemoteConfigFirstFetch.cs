using Velmora;
using Velmora.Firebase;

namespace Driftwell.App;

/// <summary>
/// What the first remote-configuration fetch of a run (the facade's start-up asks for it) brought,
/// logged with its keys sorted.
/// </summary>
internal static class RemoteConfigFirstFetch
{
    private static IFirebaseRemoteConfigService? service;

    /// <summary>
    /// Asks for the fetch once the service is ready; call after the framework started. The service is
    /// followed as soon as the registry has made it, not from the end of the whole start-up: a slow
    /// service started after it must not hold the fetch back.
    /// </summary>
    public static void Start()
    {
        // An earlier run in this process that ended before its fetch did is still listening: not twice.
        Stop();
        Core.InitializationSucceeded -= OnCoreInitialized;
        if (Core.GetService<IFirebaseRemoteConfigService>() is not null) OnCoreInitialized();
        else Core.InitializationSucceeded += OnCoreInitialized;
    }

    private static void OnCoreInitialized()
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        service = Core.GetService<IFirebaseRemoteConfigService>();
        if (service is null) return;
        service.RemoteConfigLoadingSucceeded += OnLoaded;
        service.RemoteConfigLoadingFailed += OnFailed;
    }

    private static void OnLoaded(IReadOnlyDictionary<string, string> values)
    {
        Stop();
        var pairs = values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}");
        Log.InfoFormat("Remote configuration loaded: {0} values{1}{2}", values.Count, values.Count == 0 ? "." : ": ", string.Join(", ", pairs));
    }

    private static void OnFailed()
    {
        Stop();
        Log.Warning("Remote configuration could not be loaded; the game runs on its local configuration.");
    }

    private static void Stop()
    {
        if (service is null) return;
        service.RemoteConfigLoadingSucceeded -= OnLoaded;
        service.RemoteConfigLoadingFailed -= OnFailed;
        service = null;
    }
}
