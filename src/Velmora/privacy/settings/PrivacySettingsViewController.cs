using Driftwell.Engine;

namespace Velmora.Consent;

/// <summary>
/// The receiver "core_privacy_settings_view" that the device tells when the privacy settings closed; its
/// message is the two switches as "analytics,profiling" (0 unknown, 1 granted, 2 denied).
/// </summary>
public sealed class PrivacySettingsViewController : Behaviour
{
    public event Action<string>? SettingsClosed;

    /// <summary>The device's message; called by the engine on the main thread.</summary>
    public void NativeSettingsClosed(string message) => SettingsClosed?.Invoke(message ?? "");
}
