using Driftwell.Device.Java;
using Driftwell.Device.Profile;

namespace Driftwell.Device.Activity;

/// <summary>
/// "android.view.Display": the game window as the phone's screen, its size in pixels from the engine's
/// window and its density from the device profile's "dpi".
/// </summary>
[JavaClass("android.view.Display")]
public sealed class DeviceDisplay
{
    private readonly DesktopDevice _device;

    internal DeviceDisplay(DesktopDevice device) => _device = device;

    [JavaMethod("getMetrics")]
    public void GetMetrics(DisplayMetrics outMetrics)
    {
        ArgumentNullException.ThrowIfNull(outMetrics);
        var dpi = (float)DeviceProfile.For(_device).Dpi;
        outMetrics.widthPixels = _device.Engine?.ScreenWidth ?? 0;
        outMetrics.heightPixels = _device.Engine?.ScreenHeight ?? 0;
        outMetrics.xdpi = dpi;
        outMetrics.ydpi = dpi;
        outMetrics.densityDpi = (int)MathF.Round(dpi);
        outMetrics.density = dpi / 160f;
    }
}
