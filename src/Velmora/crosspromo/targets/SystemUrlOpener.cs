using Driftwell.Device;
using Driftwell.Device.Links;

namespace Velmora.CrossPromo;

/// <summary>
/// The system URL opener: hands a web or store link to the device to open outside the app. On the
/// desktop device a headless run records it instead of starting a browser.
/// </summary>
public static class SystemUrlOpener
{
    public static void Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        DeviceLinks.For(DesktopDevice.Current).Open(url);
    }
}
