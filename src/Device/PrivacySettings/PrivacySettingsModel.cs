using System.Globalization;

namespace Driftwell.Device.PrivacySettings;

/// <summary>
/// The privacy settings screen of one device, apart from how it is drawn: the analytics and profiling
/// switches (one tap turns one over: granted to denied, anything else to granted), the privacy policy,
/// the age and the advertising identifier shown but not switchable, and Done (or Escape), which closes it
/// and tells the framework's receiver the two switches as "analytics,profiling". Main thread.
/// </summary>
public sealed class PrivacySettingsModel
{
    public const string ReceiverName = "core_privacy_settings_view";
    public const string ClosedMessage = "NativeSettingsClosed";

    public const string AnalyticsControl = "privacy.settings.analytics";
    public const string ProfilingControl = "privacy.settings.profiling";
    public const string DoneControl = "privacy.settings.done";
    public const string EscapeControl = "privacy.settings.escape";

    public const int Unknown = 0;
    public const int Granted = 1;
    public const int Denied = 2;

    private readonly DesktopDevice _device;

    private PrivacySettingsModel(DesktopDevice device)
    {
        _device = device;
        if (device.Engine is { } engine) Screen = PrivacySettingsScreen.Attach(this, engine);
    }

    /// <summary>Raised after anything the screen shows changed (shown, a switch, closed).</summary>
    public event Action? Changed;

    /// <summary>What the screen was opened with; null while it is closed.</summary>
    public PrivacySettingsContent? Content { get; private set; }

    public bool IsShown => Content is not null;

    /// <summary>The switches as they stand now.</summary>
    public int Analytics { get; private set; }

    public int Profiling { get; private set; }

    /// <summary>The drawing of this screen in the device's window; null on a device without an engine.</summary>
    public PrivacySettingsScreen? Screen { get; private set; }

    /// <summary>The controls a replay can press, in the order the screen shows them.</summary>
    public static IReadOnlyList<string> ControlNames { get; } = [AnalyticsControl, ProfilingControl, DoneControl, EscapeControl];

    public static PrivacySettingsModel For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new PrivacySettingsModel(device));
    }

    /// <summary>Puts the screen up (a second call while it is up starts it again from the new statuses).</summary>
    public void Show(PrivacySettingsContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (IsShown) _device.Log.Warning("The privacy settings were asked to show while they are up; they show the new statuses.");
        Content = content;
        Analytics = content.Analytics;
        Profiling = content.Profiling;
        Changed?.Invoke();
    }

    /// <summary>Presses one of the screen's controls. False when it is closed or the control is not its own.</summary>
    public bool Press(string control)
    {
        if (Content is null) return false;
        switch (control)
        {
            case AnalyticsControl:
                Analytics = Turned(Analytics);
                break;
            case ProfilingControl:
                Profiling = Turned(Profiling);
                break;
            case DoneControl or EscapeControl:
                Close();
                return true;
            default:
                return false;
        }
        Changed?.Invoke();
        return true;
    }

    /// <summary>The text a status shows as.</summary>
    public static string Describe(int status) => status switch
    {
        Granted => "Granted",
        Denied => "Denied",
        _ => "Not decided",
    };

    private static int Turned(int status) => status == Granted ? Denied : Granted;

    private void Close()
    {
        Content = null;
        Changed?.Invoke();
        _device.Log.Info($"Privacy settings closed: analytics {Describe(Analytics)}, profiling {Describe(Profiling)}.");
        // The engine hands it to the receiver on its main thread, in the next frame.
        _device.Messages.SendMessage(ReceiverName, ClosedMessage,
            Analytics.ToString(CultureInfo.InvariantCulture) + "," + Profiling.ToString(CultureInfo.InvariantCulture));
    }
}
