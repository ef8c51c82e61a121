using Velmora;
using Velmora.Firebase;

namespace Driftwell.App;

/// <summary>
/// The one remote-configuration fetch of a run, asked for once the service is ready, and what arrived
/// logged with its keys sorted.
/// </summary>
/// <remarks>
/// STAND-IN until the SDK facade starts up: its start-up asks for this fetch itself, and then this
/// class and its one call in <see cref="AppRunner"/> go.
/// </remarks>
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
        if (service.IsRemoteConfigInitialized) Fetch();
        else service.FirebaseRemoteConfigInitializedSuccessful += Fetch;
    }

    private static void Fetch()
    {
        if (service is null) return;
        service.FirebaseRemoteConfigInitializedSuccessful -= Fetch;
        service.FetchRemoteConfig();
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
