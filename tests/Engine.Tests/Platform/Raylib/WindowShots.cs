using System.Numerics;
using System.Runtime.InteropServices;
using Driftwell.Engine.Platform.Raylib;

namespace Driftwell.Engine.Tests.Platform.Raylib;

/// <summary>Reading back what a window drew: its screenshot as a texture, pixel checks, and the GPU's own word on a texture name.</summary>
internal static class WindowShots
{
    public static readonly Color Magenta = new(1, 0, 1);

    public static Texture Screenshot(RaylibBackend backend, string path)
    {
        backend.SaveScreenshot(path);
        var shot = new Texture(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(path), out var error), error);
        return shot;
    }

    public static void AssertMarkerAtItsPixel(Texture shot, Camera camera, Vector3 markerAt)
    {
        var marker = camera.WorldToScreenPoint(markerAt);
        Assert.True(Near(shot, (int)marker.X, (int)marker.Y, Magenta), $"no marker colour around its projected pixel {marker}");
    }

    public static bool Near(Texture shot, int x, int y, Color expected)
    {
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
                if (Close(shot.GetPixel(x + dx, y + dy), expected)) return true;
        return false;
    }

    /// <summary>How many pixels inside <paramref name="box"/> have the colour <paramref name="expected"/>.</summary>
    public static int Count(Texture shot, UiScreenRect box, Color expected)
    {
        var count = 0;
        for (var y = (int)box.Min.Y; y < (int)box.Max.Y; y++)
            for (var x = (int)box.Min.X; x < (int)box.Max.X; x++)
                if (Close(shot.GetPixel(x, y), expected)) count++;
        return count;
    }

    /// <summary>How many pixels two shots of one size differ in, and where the first one is.</summary>
    public static int Differing(Texture a, Texture b, out (int X, int Y) first)
    {
        first = (-1, -1);
        var count = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                if (Close(a.GetPixel(x, y), b.GetPixel(x, y))) continue;
                if (count++ == 0) first = (x, y);
            }
        return count;
    }

    public static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    /// <summary>True while <paramref name="name"/> is a texture of the window's current GL context.</summary>
    public static bool IsGpuTexture(uint name) => IsTexture(name) != 0;

    [DllImport("libGL.so.1", EntryPoint = "glIsTexture")]
    private static extern byte IsTexture(uint name);
}
