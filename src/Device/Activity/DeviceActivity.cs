using Driftwell.Device.Java;

namespace Driftwell.Device.Activity;

/// <summary>"android.app.Activity": the game's activity, with its window manager.</summary>
[JavaClass("android.app.Activity")]
public sealed class DeviceActivity
{
    private readonly WindowManager _windowManager;

    private DeviceActivity(DesktopDevice device) => _windowManager = new WindowManager(new DeviceDisplay(device));

    public static DeviceActivity For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new DeviceActivity(device));
    }

    [JavaMethod("getWindowManager")]
    public WindowManager GetWindowManager() => _windowManager;
}
