/*
 * Serves as an out-parameter: the caller constructs it with zeroed fields, then GetMetrics
 * overwrites all six in place.
 */
using Driftwell.Device.Java;

namespace Driftwell.Device.Activity;

/// <summary>"android.util.DisplayMetrics": a display's size and density, filled by <see cref="DeviceDisplay.GetMetrics"/>.</summary>
[JavaClass("android.util.DisplayMetrics")]
public sealed class DisplayMetrics
{
    [JavaConstructor]
    public DisplayMetrics()
    {
    }

    /// <summary>
    /// Pixels of the engine's window, or 0 when the device has no engine.
    /// </summary>
    [JavaField("widthPixels")] public int widthPixels;
    [JavaField("heightPixels")] public int heightPixels;
    [JavaField("xdpi")] public float xdpi;
    [JavaField("ydpi")] public float ydpi;
    [JavaField("densityDpi")] public int densityDpi;
    /// <summary>
    /// The profile's dpi divided by 160, so 320 dpi gives 2.
    /// </summary>
    [JavaField("density")] public float density;
}
