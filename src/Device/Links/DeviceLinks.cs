namespace Driftwell.Device.Links;

/// <summary>
/// The link opener of one device. Until a run gives the device another, it records: a headless run and
/// a test must never start a browser.
/// </summary>
public sealed class DeviceLinks
{
    public DeviceLinks(IUrlOpener opener) => Opener = opener ?? throw new ArgumentNullException(nameof(opener));

    public IUrlOpener Opener { get; }

    /// <summary>The opener of <paramref name="device"/>: the one it was given (<c>device.Shared(() => new DeviceLinks(...))</c>), else a recording one.</summary>
    public static IUrlOpener For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new DeviceLinks(new RecordingUrlOpener())).Opener;
    }
}
