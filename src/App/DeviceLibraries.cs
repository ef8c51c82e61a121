using Driftwell.Device;
using Driftwell.Device.RemoteConfig;

namespace Driftwell.App;

/// <summary>
/// Settings of the device's libraries that come from the command line rather than the device's profile:
/// where the remote-configuration library fetches from (<c>--remote-config</c>, else the publisher
/// service's remote configuration, else, offline, the document shipped beside the program). The analytics
/// and crash-reporting journals live in the device's folder.
/// </summary>
internal static class DeviceLibraries
{
    public const string ShippedRemoteConfigFile = "RemoteConfig/remote-config.json";

    /// <summary>How the log names the shipped document: its place differs from one machine and build to the next, its name does not.</summary>
    public const string ShippedRemoteConfigLabel = "the shipped remote-config.json";

    /// <summary>The publisher service's route of the remote configuration, under its base address.</summary>
    public const string PublisherRemoteConfigRoute = "/remote-config";

    public static string ShippedRemoteConfigPath => Path.Combine(AppContext.BaseDirectory, ShippedRemoteConfigFile);

    /// <summary>Before anything on the device reads them.</summary>
    public static void Configure(DesktopDevice device, string deviceFolder, string? remoteConfig, EmbeddedPublisher publisher)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(publisher);
        var (source, label) = (remoteConfig, publisher.Address) switch
        {
            ({ } given, _) => (RemoteConfigSettings.IsUrl(given) ? given : Path.GetFullPath(given), given),
            (null, "") => (ShippedRemoteConfigPath, ShippedRemoteConfigLabel),
            (null, var address) => (address + PublisherRemoteConfigRoute, address + PublisherRemoteConfigRoute),
        };
        var settings = device.Shared(() => new RemoteConfigSettings
        {
            Source = source,
            SourceLabel = label,
            Folder = deviceFolder,
            // The embedded service finishes starting in the background; a fetch from it waits for that.
            SourceReady = remoteConfig is null ? publisher.Ready : null,
        });
        if (settings.Folder != deviceFolder) device.Log.Warning("The device's remote-configuration settings were read before they were given; --remote-config does not apply.");
    }
}
