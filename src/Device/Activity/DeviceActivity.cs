using Driftwell.Device.Java;

namespace Driftwell.Device.Activity;

/// <summary>"android.app.Activity": the app's one activity on the desktop device; what the system asks of it is its package manager.</summary>
[JavaClass("android.app.Activity")]
public sealed class DeviceActivity
{
    private readonly DesktopDevice _device;

    private DeviceActivity(DesktopDevice device) => _device = device;

    public static DeviceActivity For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new DeviceActivity(device));
    }

    [JavaMethod("getPackageManager")]
    public DevicePackageManager GetPackageManager() => DevicePackageManager.For(_device);
}
