using System.Runtime.InteropServices;

namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// A connection to the X server, taken before Raylib is asked for a window and held until it has one.
/// The Raylib build we ship goes on setting up its GL state after its platform layer failed to start,
/// and with no context that is a native crash, not an error: so the display is proved reachable first.
/// An X server resets itself when its last client leaves, and a client that connects during the reset
/// is dropped ("Failed to open display"); holding this connection while the window opens means the
/// server has a client the whole time, and a refused try here is tried again a short while later.
/// </summary>
internal sealed class X11DisplayProbe : IDisposable
{
    private const string X11 = "libX11.so.6";
    private nint _display;

    private X11DisplayProbe(nint display) => _display = display;

    /// <summary>
    /// Connects to the display (a held connection, or null where this is not an X11 desktop and there is
    /// nothing to hold); <paramref name="whyNot"/> is a sentence saying why no window can open, or null.
    /// </summary>
    public static X11DisplayProbe? Connect(out string? whyNot, int attempts = 5)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            whyNot = "there is no display: DISPLAY is not set";
            return null;
        }
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var display = XOpenDisplay(null);
                if (display != 0) return new X11DisplayProbe(display);
                if (attempt == attempts)
                {
                    whyNot = $"the X server of DISPLAY '{name}' refused {attempts} connections";
                    return null;
                }
                // Opening a window blocks anyway; this wait is real time at the platform edge, never game time.
#pragma warning disable RS0030
                Thread.Sleep(100 * attempt);
#pragma warning restore RS0030
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libX11 to ask: GLFW has none either.
            whyNot = "libX11 is not installed";
            return null;
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);
}
