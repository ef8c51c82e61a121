using Velmora.Initialization;

namespace Velmora.Firebase;

/// <summary>
/// The application's remote key-value settings. It fetches only when asked; every event is raised on
/// the main thread, and the map is only ever changed there, whole.
/// </summary>
[ServiceIdentifyingType]
public interface IFirebaseRemoteConfigService : ICoreService
{
    /// <summary>The remote-configuration library is ready to fetch (raised once; read <see cref="IsRemoteConfigInitialized"/> first).</summary>
    event Action? FirebaseRemoteConfigInitializedSuccessful;

    /// <summary>A fetch succeeded; the argument is the live map (<see cref="RemoteConfig"/>), not a copy.</summary>
    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    /// <summary>A fetch failed; the map keeps the values of the last successful one.</summary>
    event Action? RemoteConfigLoadingFailed;

    bool IsRemoteConfigInitialized { get; }

    /// <summary>True when the map holds at least one value.</summary>
    bool IsRemoteConfigLoaded { get; }

    /// <summary>The live map of remote values: the same object for the service's life, its contents replaced on each successful fetch.</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    /// <summary>Asks for a fetch; the outcome comes as one of the two loading events.</summary>
    void FetchRemoteConfig();
}
