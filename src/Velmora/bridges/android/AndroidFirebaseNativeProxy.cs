using Driftwell.Device.Java;
using Velmora.Utility;

namespace Velmora.Firebase.Android;

/// <summary>
/// The analytics library's way back ("com.kestrova.sdk.firebase.core.HostProxyListener"). It holds no
/// reference to the service: it finds it through the registry, on the main thread, where the id is
/// handed over so that every reader sees it from the frame it arrived in.
/// </summary>
public sealed class AndroidFirebaseNativeProxy : JavaProxy
{
    public const string HostProxyListenerInterface = "com.kestrova.sdk.firebase.core.HostProxyListener";

    private readonly Func<IFirebaseService?> _findService;
    private readonly Action<Action> _toMainThread;

    public AndroidFirebaseNativeProxy()
        : this(Core.GetService<IFirebaseService>, ThreadUtility.ExecuteOnMainThread)
    {
    }

    /// <param name="findService">Finds the analytics service (the registry's by default).</param>
    /// <param name="toMainThread">Where the id is handed over (the library calls on a thread of its own).</param>
    public AndroidFirebaseNativeProxy(Func<IFirebaseService?> findService, Action<Action> toMainThread)
        : base(HostProxyListenerInterface)
    {
        _findService = findService ?? throw new ArgumentNullException(nameof(findService));
        _toMainThread = toMainThread ?? throw new ArgumentNullException(nameof(toMainThread));
    }

    /// <summary>The library reports its app-instance id; an empty one (no id yet) is not kept.</summary>
    public void AppInstanceIdReceived(string? appInstanceId)
    {
        if (string.IsNullOrEmpty(appInstanceId))
        {
            Log.Warning("AndroidFirebaseNativeProxy received an empty app instance id; AppInstanceId keeps its value.");
            return;
        }
        _toMainThread(() =>
        {
            if (_findService() is { } service) service.AppInstanceId = appInstanceId;
        });
    }
}
