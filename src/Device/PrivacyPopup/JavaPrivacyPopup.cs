using Driftwell.Device.Java;

namespace Driftwell.Device.PrivacyPopup;

/// <summary>
/// "com.kestrova.privacy.PrivacyPopup": the calls the framework's privacy-policy view makes. The popup
/// itself is the device's <see cref="PrivacyPopupModel"/>; accepting it sends "NativePopupClosed" to
/// the receiver "core_default_pp_tos_view".
/// </summary>
[JavaClass(JavaName)]
public static class JavaPrivacyPopup
{
    public const string JavaName = "com.kestrova.privacy.PrivacyPopup";

    /// <summary>Whether the game is paused while the popup is on screen.</summary>
    [JavaMethod("ConfigureTosAndPrivacyPolicyPopup")]
    public static void ConfigureTosAndPrivacyPolicyPopup(DesktopDevice device, bool pauseHost) =>
        PrivacyPopupModel.For(device).PauseHost = pauseHost;

    /// <summary>Shows the popup with its eight texts (a null text shows as empty).</summary>
    [JavaMethod("ShowTosAndPrivacyPolicyPopup")]
    public static void ShowTosAndPrivacyPolicyPopup(DesktopDevice device, string? title, string? description, string? tosButton, string? ppButton,
        string? acknowledgeButton, string? tosUrl, string? ppUrl, string? cancelMessage) =>
        PrivacyPopupModel.For(device).Show(new PrivacyPopupContent(
            title ?? "", description ?? "", tosButton ?? "", ppButton ?? "", acknowledgeButton ?? "", tosUrl ?? "", ppUrl ?? "", cancelMessage ?? ""));
}
