using Driftwell.Device.Java;

namespace Driftwell.Device.Activity;

/// <summary>"android.app.Activity": the game's one activity on the desktop device, with its window manager and package manager.</summary>
[JavaClass("android.app.Activity")]
public sealed class DeviceActivity
{
    private readonly DesktopDevice _device;
    private readonly WindowManager _windowManager;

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

    [JavaMethod("getPackageManager")]
    public DevicePackageManager GetPackageManager() => DevicePackageManager.For(_device);
}
