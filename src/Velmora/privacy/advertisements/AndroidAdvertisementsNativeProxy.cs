using Driftwell.Device.Java;

namespace Velmora.Advertisements;

/// <summary>
/// The listener the Android-side advertisements library answers through
/// ("com.velmora.advertisements.HostProxyListener"). One is made per request and handed to whoever
/// asked; the library calls it on a thread of its own.
/// </summary>
public sealed class AndroidAdvertisementsNativeProxy : JavaProxy
{
    public const string HostProxyListenerInterface = "com.velmora.advertisements.HostProxyListener";

    private readonly Action<string, string, bool> _received;

    /// <param name="received">Gets the identifier, the error text and the limit-ad-tracking setting.</param>
    public AndroidAdvertisementsNativeProxy(Action<string, string, bool> received)
        : base(HostProxyListenerInterface) =>
        _received = received ?? throw new ArgumentNullException(nameof(received));

    [JavaMethod("onAdvertisingIdentifierStatusReceived")]
    public void OnAdvertisingIdentifierStatusReceived(string? adId, string? errorMessage, bool isLimitTrackingEnabled) =>
        _received(adId ?? "", errorMessage ?? "", isLimitTrackingEnabled);
}
