namespace Driftwell.Device.Links;

/// <summary>
/// The link opener of one device. Until a run gives the device another, it records: a headless run and
/// a test must never start a browser. Store links ("market://details?…") go to the store's page on
/// <see cref="StoreWebHost"/>.
/// </summary>
public sealed class DeviceLinks
{
    public const string DefaultStoreWebHost = "store.kestrova.example";

    public DeviceLinks(IUrlOpener opener, string storeWebHost = DefaultStoreWebHost)
    {
        Opener = opener ?? throw new ArgumentNullException(nameof(opener));
        StoreWebHost = storeWebHost ?? throw new ArgumentNullException(nameof(storeWebHost));
        Links = new StoreLinkOpener(opener, storeWebHost);
    }

    /// <summary>Where links finally go (the recording opener in headless runs and tests).</summary>
    public IUrlOpener Opener { get; }

    /// <summary>The web host of the app store whose pages store links open.</summary>
    public string StoreWebHost { get; }

    /// <summary>The device's opener: store links mapped, then <see cref="Opener"/>.</summary>
    public IUrlOpener Links { get; }

    /// <summary>The opener of <paramref name="device"/>: the one it was given (<c>device.Shared(() => new DeviceLinks(...))</c>), else a recording one.</summary>
    public static IUrlOpener For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new DeviceLinks(new RecordingUrlOpener())).Links;
    }
}
