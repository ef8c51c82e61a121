using Velmora.Utility;

namespace Velmora.Advertisements;

/// <summary>
/// Asks the Android-side advertisements library. Its answer is always "supported": an error comes as
/// the error text beside whatever identifier the library gave; the limit-ad-tracking setting is the
/// consent part's, not this one's.
/// </summary>
public sealed class AndroidAdvertisingIdentifierStatusProvider : AdvertisingIdentifierStatusProvider
{
    public const string AdvertisementsJavaClass = NativeAdvertisementsLibrary.AdvertisementsJavaClass;

    private readonly Action<Action> _toMainThread;

    public AndroidAdvertisingIdentifierStatusProvider()
        : this(TimeProvider.System, AdvertisementsConfigNode.CurrentPlatformAnswerTimeout, ThreadUtility.ExecuteOnMainThread)
    {
    }

    /// <param name="time">The clock of the answer's time-out.</param>
    /// <param name="timeout">How long the library may take to answer.</param>
    /// <param name="toMainThread">Where the library's answer is handled (it arrives on the device's thread).</param>
    public AndroidAdvertisingIdentifierStatusProvider(TimeProvider time, Func<TimeSpan> timeout, Action<Action> toMainThread)
        : base(time, timeout) =>
        _toMainThread = toMainThread ?? throw new ArgumentNullException(nameof(toMainThread));

    protected override void RequestAdvertisingIdentifierStatus()
    {
        var listener = new AndroidAdvertisementsNativeProxy((adId, error, _) =>
            _toMainThread(() => OnAdvertisingIdentifierStatusReceived(new AdvertisingIdentifierStatus(adId, error, true))));
        if (!NativeAdvertisementsLibrary.Request(listener, nameof(AndroidAdvertisingIdentifierStatusProvider)))
            OnAdvertisingIdentifierStatusReceived(new AdvertisingIdentifierStatus("", "The device's advertisements library could not be asked.", true));
    }
}
