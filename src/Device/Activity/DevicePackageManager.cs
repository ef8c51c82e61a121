using Driftwell.Device.Java;

namespace Driftwell.Device.Activity;

/// <summary>"android.content.pm.PackageManager": answers a launch intent for the packages the device profile lists as installed, none for others.</summary>
[JavaClass("android.content.pm.PackageManager")]
public sealed class DevicePackageManager
{
    private readonly DesktopDevice _device;

    private DevicePackageManager(DesktopDevice device) => _device = device;

    public static DevicePackageManager For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new DevicePackageManager(device));
    }

    [JavaMethod("getLaunchIntentForPackage")]
    public LaunchIntent? GetLaunchIntentForPackage(string? packageName) =>
        packageName is not null && InstalledApps.For(_device).Packages.Contains(packageName) ? LaunchIntent.ForPackage(packageName) : null;
}
