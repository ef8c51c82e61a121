using Driftwell.Device;
using Driftwell.Device.RemoteConfig;

namespace Driftwell.App;

/// <summary>
/// Settings of the device's libraries that come from the command line rather than the device's profile:
/// where the remote-configuration library fetches from (<c>--remote-config</c>, else the document shipped
/// beside the program). The analytics and crash-reporting journals live in the device's folder.
/// </summary>
internal static class DeviceLibraries
{
    public const string ShippedRemoteConfigFile = "RemoteConfig/remote-config.json";

    /// <summary>How the log names the shipped document: its place differs from one machine and build to the next, its name does not.</summary>
    public const string ShippedRemoteConfigLabel = "the shipped remote-config.json";

    public static string ShippedRemoteConfigPath => Path.Combine(AppContext.BaseDirectory, ShippedRemoteConfigFile);

    /// <summary>Before anything on the device reads them.</summary>
    public static void Configure(DesktopDevice device, string deviceFolder, string? remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(device);
        var settings = device.Shared(() => new RemoteConfigSettings
        {
            Source = remoteConfig is null || RemoteConfigSettings.IsUrl(remoteConfig) ? remoteConfig ?? ShippedRemoteConfigPath : Path.GetFullPath(remoteConfig),
            SourceLabel = remoteConfig ?? ShippedRemoteConfigLabel,
            Folder = deviceFolder,
        });
        if (settings.Folder != deviceFolder) device.Log.Warning("The device's remote-configuration settings were read before they were given; --remote-config does not apply.");
    }
}
