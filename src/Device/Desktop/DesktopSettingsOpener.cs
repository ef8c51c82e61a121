using Driftwell.Engine;

namespace Driftwell.Device.Desktop;

/// <summary>
/// What a window run opens for a settings screen a phone's intent asks for: the Wi-Fi settings action
/// opens the desktop's network settings (GNOME's, NetworkManager's editor, or Plasma's, the first one
/// installed; on macOS and Windows their own network pages). Other actions have no desktop counterpart.
/// </summary>
public sealed class DesktopSettingsOpener(DesktopPrograms programs, EngineLog log)
{
    public const string WifiSettingsAction = "android.settings.WIFI_SETTINGS";

    public static readonly IReadOnlyList<DesktopCommand> NetworkSettings = OperatingSystem.IsMacOS()
        ? [new DesktopCommand("open", "x-apple.systempreferences:com.apple.preference.network")]
        : OperatingSystem.IsWindows()
            ? [new DesktopCommand("explorer", "ms-settings:network-wifi")]
            :
            [
                new DesktopCommand("gnome-control-center", "wifi"),
                new DesktopCommand("nm-connection-editor"),
                new DesktopCommand("systemsettings", "kcm_networkmanagement"),
            ];

    /// <summary>Opens the desktop's counterpart of <paramref name="action"/>.</summary>
    public void Open(string action)
    {
        if (action == WifiSettingsAction) programs.StartFirst("the network settings", NetworkSettings);
        else log.Info($"The desktop has no screen for the intent {action}.");
    }
}
