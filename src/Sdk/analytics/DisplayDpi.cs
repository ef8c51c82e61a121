using System.Numerics;
using Driftwell.Device.Java;

namespace Kestrova.HyperCasual;

/// <summary>The screen's dots per inch across and down, from the engine's current Android activity.</summary>
internal static class DisplayDpi
{
    public const string PlayerJavaClass = "com.driftwell.engine.GamePlayer";

    /// <summary>The dpi, or null when any step of asking the activity fails.</summary>
    public static Vector2? Read()
    {
        try
        {
            using var player = new JavaClass(PlayerJavaClass);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var windowManager = activity?.Call<JavaObject>("getWindowManager");
            using var display = windowManager?.Call<JavaObject>("getDefaultDisplay");
            if (display is null) return null;
            using var metrics = new JavaObject("android.util.DisplayMetrics");
            display.Call("getMetrics", metrics);
            var x = metrics.Get<float>("xdpi");
            var y = metrics.Get<float>("ydpi");
            return x > 0 && y > 0 ? new Vector2(x, y) : null;
        }
        catch (Exception e) when (e is JavaException or ObjectDisposedException or InvalidOperationException)
        {
            return null;
        }
    }
}
