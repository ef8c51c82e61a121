using Driftwell.Device.Java;

namespace Kestrova.HyperCasual;

/// <summary>The device utilities: the app id, the device's country, the Wi-Fi settings screen.</summary>
public sealed partial class TAMSU
{
    public const string WifiSettingsAction = "android.settings.WIFI_SETTINGS";
    public const string PlayerJavaClass = "com.driftwell.engine.GamePlayer";

    public static string GetAppId() => GetLocalParameter("appId");

    /// <summary>The device's country as two letters; "" when it cannot be told.</summary>
    public static string GetDeviceRegion() => Instance?.deviceRegionMechanism?.GetDeviceLocalization() ?? "";

    /// <summary>Opens the system's Wi-Fi settings from the current activity; a failure goes to the caller.</summary>
    public static void ShowWifiSettings()
    {
        if (Instance is null) return;
        using var player = new JavaClass(PlayerJavaClass);
        using var activity = player.GetStatic<JavaObject>("currentActivity");
        using var intent = new JavaObject("android.content.Intent", WifiSettingsAction);
        activity.Call("startActivity", intent);
    }
}
