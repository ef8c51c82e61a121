using Driftwell.Device.Java;

namespace Velmora.Firebase.Android;

/// <summary>
/// The remote-configuration library's way back ("com.kestrova.sdk.firebaseremoteconfig.HostProxyListener").
/// The library calls it on a thread of its own; the service passes each call on to the main thread.
/// </summary>
public sealed class AndroidFirebaseRemoteConfigNativeProxy : JavaProxy
{
    public const string HostProxyListenerInterface = "com.kestrova.sdk.firebaseremoteconfig.HostProxyListener";

    public AndroidFirebaseRemoteConfigNativeProxy()
        : base(HostProxyListenerInterface)
    {
    }

    /// <summary>The owning service, set right after creation; until then every callback does nothing.</summary>
    public AndroidFirebaseRemoteConfigService? Service { get; set; }

    public void OnInitializeSucceeded() => Service?.OnInitializeSucceeded();

    public void OnFetchSucceeded() => Service?.OnFetchSucceeded();

    public void OnFetchFailed() => Service?.OnFetchFailed();
}
