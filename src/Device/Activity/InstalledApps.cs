namespace Driftwell.Device.Activity;

/// <summary>The applications installed on the device (package names), from its profile; set before the package manager is first asked.</summary>
public sealed class InstalledApps
{
    public IReadOnlySet<string> Packages { get; init; } = new HashSet<string>(StringComparer.Ordinal);

    public static InstalledApps For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new InstalledApps());
    }
}
