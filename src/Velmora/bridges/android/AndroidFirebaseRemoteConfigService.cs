using Driftwell.Device.Java;
using Velmora.Initialization;
using Velmora.Utility;

namespace Velmora.Firebase.Android;

/// <summary>
/// Remote configuration on Android: the library fetches, and the service keeps what it fetched in one
/// live map. The library answers on a thread of its own; every answer is passed to the main thread
/// before the map is touched or an event raised, and the map is replaced whole there, so no reader sees
/// it half filled and every handler runs on the main thread.
/// </summary>
[RequiredServices(typeof(IFirebaseService))]
public sealed partial class AndroidFirebaseRemoteConfigService : CoreService, IFirebaseRemoteConfigService
{
    public const string FirebaseRemoteConfigJavaClass = "com.kestrova.sdk.firebaseremoteconfig.NativeFirebaseRemoteConfig";

    /// <summary>Seconds between two fetches that reach the source; given to the library once at start.</summary>
    public const int MinimumFetchInterval = 3600;

    private readonly Dictionary<string, string> remoteConfig = new(StringComparer.Ordinal);
    private readonly Action<Action> _toMainThread;
    private JavaObject? remoteConfigJava;

    public AndroidFirebaseRemoteConfigService()
        : this(ThreadUtility.ExecuteOnMainThread)
    {
    }

    /// <param name="toMainThread">Where the library's answers are handled (they arrive on its own thread).</param>
    public AndroidFirebaseRemoteConfigService(Action<Action> toMainThread) =>
        _toMainThread = toMainThread ?? throw new ArgumentNullException(nameof(toMainThread));

    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized { get; private set; }

    public bool IsRemoteConfigLoaded => remoteConfig.Count > 0;

    public IReadOnlyDictionary<string, string> RemoteConfig => remoteConfig;

    public override void Initialize()
    {
        using (var library = new JavaClass(FirebaseRemoteConfigJavaClass))
            remoteConfigJava = library.CallStatic<JavaObject>("getInstance")
                               ?? throw new InvalidOperationException($"'{FirebaseRemoteConfigJavaClass}' gave no instance.");
        var proxy = new AndroidFirebaseRemoteConfigNativeProxy();
        proxy.Service = this;
        remoteConfigJava.Call("setHostProxyListener", proxy);
        remoteConfigJava.Call("initialize", MinimumFetchInterval);
        base.Initialize();
    }

    public override void Deinitialize()
    {
        IsRemoteConfigInitialized = false;
        remoteConfigJava?.Dispose();
        remoteConfigJava = null;
        base.Deinitialize();
    }

    public void FetchRemoteConfig()
    {
        LogStep(nameof(FetchRemoteConfig));
        if (remoteConfigJava is null)
        {
            // Nothing can answer it: the caller hears the failure now rather than never.
            Log.WarningFormat("{0} cannot fetch while it is not initialized.", nameof(AndroidFirebaseRemoteConfigService));
            OnFirebaseRemoteConfigFetchFailed();
            return;
        }
        remoteConfigJava.Call("fetch");
    }

    internal void OnInitializeSucceeded() => _toMainThread(() =>
    {
        if (IgnoredAfterShutDown(nameof(OnInitializeSucceeded))) return;
        IsRemoteConfigInitialized = true;
        OnFirebaseRemoteConfigInitializedSuccessful();
    });

    internal void OnFetchSucceeded() => _toMainThread(() =>
    {
        if (IgnoredAfterShutDown(nameof(OnFetchSucceeded))) return;
        LogStep(nameof(OnFetchSucceeded));
        GetRemoteConfigData();
    });

    internal void OnFetchFailed() => _toMainThread(() =>
    {
        if (IgnoredAfterShutDown(nameof(OnFetchFailed))) return;
        OnFirebaseRemoteConfigFetchFailed();
    });

    private void OnFirebaseRemoteConfigInitializedSuccessful()
    {
        LogStep(nameof(OnFirebaseRemoteConfigInitializedSuccessful));
        Raise(FirebaseRemoteConfigInitializedSuccessful, nameof(FirebaseRemoteConfigInitializedSuccessful));
    }

    private void OnFirebaseRemoteConfigFetchedSuccessful(IReadOnlyDictionary<string, string> remoteConfigs)
    {
        LogStep(nameof(OnFirebaseRemoteConfigFetchedSuccessful));
        var handlers = RemoteConfigLoadingSucceeded;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
            Guarded(() => ((Action<IReadOnlyDictionary<string, string>>)handler)(remoteConfigs), nameof(RemoteConfigLoadingSucceeded));
    }

    private void OnFirebaseRemoteConfigFetchFailed()
    {
        LogStep(nameof(OnFirebaseRemoteConfigFetchFailed));
        Raise(RemoteConfigLoadingFailed, nameof(RemoteConfigLoadingFailed));
    }

    /// <summary>An answer that arrives once the service has shut down finds no library and no listeners to tell: it is dropped.</summary>
    private bool IgnoredAfterShutDown(string callback)
    {
        if (remoteConfigJava is not null) return false;
        Log.InfoFormat("{0} {1} arrived after shut-down and is ignored.", nameof(AndroidFirebaseRemoteConfigService), callback);
        return true;
    }

    private static void LogStep(string step) => Log.InfoFormat("{0} {1}.", nameof(AndroidFirebaseRemoteConfigService), step);

    /// <summary>Every subscriber hears the event; one that throws is logged and costs the others nothing.</summary>
    private static void Raise(Action? handlers, string eventName)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList()) Guarded((Action)handler, eventName);
    }

    private static void Guarded(Action call, string eventName)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("{0} a {1} subscriber failed:\n{2}", nameof(AndroidFirebaseRemoteConfigService), eventName, e);
        }
    }
}
