using Driftwell.Device.Java;

namespace Driftwell.Device.Activity;

/// <summary>"android.app.Activity": the game's one activity on the desktop device, with its window manager and package manager.</summary>
[JavaClass("android.app.Activity")]
public sealed class DeviceActivity
{
    private readonly DesktopDevice _device;
    private readonly WindowManager _windowManager;
    private readonly List<string> _started = new();

    private DeviceActivity(DesktopDevice device)
    {
        _device = device;
        _windowManager = new WindowManager(new DeviceDisplay(device));
    }

    public static DeviceActivity For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new DeviceActivity(device));
    }

    [JavaMethod("getWindowManager")]
    public WindowManager GetWindowManager() => _windowManager;

    /// <summary>The intents started so far, oldest first (a headless run's record of them).</summary>
    public IReadOnlyList<string> StartedActions
    {
        get
        {
            lock (_started) return _started.ToArray();
        }
    }

    /// <summary>
    /// Starts the activity for <paramref name="intent"/>: the desktop has no such screens, so the intent is
    /// recorded and logged, and a window run's <see cref="SettingsOpener"/> (when set) opens the matching one.
    /// </summary>
    [JavaMethod("startActivity")]
    public void StartActivity(LaunchIntent? intent)
    {
        if (intent is null) throw new JavaException("java.lang.NullPointerException", "startActivity: the intent is null");
        lock (_started) _started.Add(intent.Action);
        _device.Log.Info("Activity: started the intent " + intent.Action);
        SettingsOpener?.Invoke(intent.Action);
    }

    /// <summary>Opens the desktop's counterpart of a settings action; null in headless runs.</summary>
    public Action<string>? SettingsOpener { get; set; }

    [JavaMethod("getPackageManager")]
    public DevicePackageManager GetPackageManager() => DevicePackageManager.For(_device);
}
