using Driftwell.Device.Activity;
using Driftwell.Device.Links;

namespace Driftwell.Device.Desktop;

/// <summary>
/// Gives a window run's device the desktop's openers: links go to the browser, the settings intents to
/// the desktop's settings. A device without them (headless runs, tests) records both and opens nothing.
/// </summary>
public static class DesktopOpeners
{
    /// <summary>Before any library of <paramref name="device"/> opens a link or starts an intent.</summary>
    public static void Install(DesktopDevice device, string? searchPath = null)
    {
        ArgumentNullException.ThrowIfNull(device);
        var programs = new DesktopPrograms(device.Log, searchPath);
        var links = device.Shared(() => new DeviceLinks(new DesktopUrlOpener(programs, device.Log)));
        if (links.Opener is not DesktopUrlOpener)
            throw new InvalidOperationException("The device's links were made before the desktop's openers were given to it.");
        var settings = new DesktopSettingsOpener(programs, device.Log);
        DeviceActivity.For(device).SettingsOpener = settings.Open;
    }
}
