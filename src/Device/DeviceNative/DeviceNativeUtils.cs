using Driftwell.Device.Java;
using Driftwell.Device.Locale;
using Driftwell.Device.Profile;

namespace Driftwell.Device.DeviceNative;

/// <summary>
/// "com.brevik.devicenative.Utils": the device helper with its static "instance", the Android system
/// properties of the device profile ("GetAndroidSystemProperty") and the device's country as a
/// three-letter code ("getISOCountry").
/// </summary>
[JavaClass(JavaName)]
public sealed class DeviceNativeUtils
{
    public const string JavaName = "com.brevik.devicenative.Utils";

    private readonly DesktopDevice _device;

    private DeviceNativeUtils(DesktopDevice device) => _device = device;

    [JavaField("instance")]
    public static DeviceNativeUtils Instance => For(DesktopDevice.Current);

    public static DeviceNativeUtils For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new DeviceNativeUtils(device));
    }

    /// <summary>The property's value; "" for a property the device does not have, as Android answers.</summary>
    [JavaMethod("GetAndroidSystemProperty")]
    public string GetAndroidSystemProperty(string? name) => name switch
    {
        DeviceProfile.DebugPurchaseKey => DeviceProfile.For(_device).DebugPurchase,
        _ => "",
    };

    /// <summary>The default locale's country in three letters ("USA"); "" when the device names no country.</summary>
    [JavaMethod("getISOCountry")]
    public string GetIsoCountry()
    {
        var country = DesktopLocale.For(_device).Current()?.Country ?? "";
        return CountryCodes.ToThreeLetters(country);
    }
}
