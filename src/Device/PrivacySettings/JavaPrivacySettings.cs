using Driftwell.Device.Java;

namespace Driftwell.Device.PrivacySettings;

/// <summary>
/// "com.kestrova.privacy.PrivacySettings": the call the framework's privacy settings view makes. The
/// screen is the device's <see cref="PrivacySettingsModel"/>; Done sends "NativeSettingsClosed" with the
/// two switches to the receiver "core_privacy_settings_view".
/// </summary>
[JavaClass(JavaName)]
public static class JavaPrivacySettings
{
    public const string JavaName = "com.kestrova.privacy.PrivacySettings";

    /// <summary>Shows the settings with its two texts and the five statuses (a null text shows as empty).</summary>
    [JavaMethod("ShowPrivacySettings")]
    public static void ShowPrivacySettings(DesktopDevice device, string? title, string? advertisingIdentifierNote,
        int privacyPolicy, int analytics, int profiling, int advertisingIdentifier, int over16YearsOld) =>
        PrivacySettingsModel.For(device).Show(new PrivacySettingsContent(title ?? "", advertisingIdentifierNote ?? "",
            privacyPolicy, analytics, profiling, advertisingIdentifier, over16YearsOld));
}
