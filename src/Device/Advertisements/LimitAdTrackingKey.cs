using Driftwell.Engine;

namespace Driftwell.Device.Advertisements;

/// <summary>
/// The desktop's stand-in for the phone's settings app: the L key in the window flips the device's
/// limit-ad-tracking switch while the game runs, and the advertisements library answers every listener
/// it has had again, as a phone's does when the user changes the setting. One press, one flip.
/// </summary>
public sealed class LimitAdTrackingKey : Behaviour
{
    /// <summary>The key, which no other control of the game uses.</summary>
    public const char Key = 'L';

    public const string ObjectName = "DeviceLimitAdTrackingKey";

    private DesktopDevice? _device;

    /// <summary>Puts the key on <paramref name="device"/>'s engine, for the life of the engine (it survives scene loads).</summary>
    public static LimitAdTrackingKey Install(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var engine = device.Engine ?? throw new InvalidOperationException("The limit-ad-tracking key needs a device with an engine.");
        var root = engine.CreateObject(ObjectName);
        engine.DontDestroyOnLoad(root);
        var key = root.AddComponent<LimitAdTrackingKey>();
        key._device = device;
        return key;
    }

    protected override void Update()
    {
        if (_device is null || !Engine.Input.LetterKeyPressed(Key)) return;
        var limited = !AdvertisingSettings.For(_device).LimitAdTracking;
        _device.Log.Info($"Device: limit ad tracking turned {(limited ? "on" : "off")} ({Key} key).");
        NativeAdvertisements.GetInstance(_device).ChangeLimitAdTracking(limited);
    }
}
