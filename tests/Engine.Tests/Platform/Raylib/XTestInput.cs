using System.Numerics;
using System.Runtime.InteropServices;

namespace Driftwell.Engine.Tests.Platform.Raylib;

/// <summary>
/// Pointer and key events injected into the X server the window runs on (XTEST), each one processed
/// before the call returns, as a touchpad, a keyboard or a test tool sends them.
/// </summary>
internal sealed class XTestInput : IDisposable
{
    private nint _display;

    private XTestInput(nint display) => _display = display;

    public static XTestInput Open()
    {
        var display = XOpenDisplay(null);
        Assert.True(display != 0, "could not open the X display");
        return new XTestInput(display);
    }

    /// <summary>
    /// Puts the pointer at a point of the screen. Without a window manager (Xvfb) the keyboard follows
    /// the pointer, so this also gives the window under it the keys.
    /// </summary>
    public void MoveTo(Vector2 screen)
    {
        XTestFakeMotionEvent(_display, -1, (int)screen.X, (int)screen.Y, 0);
        XSync(_display, 0);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses (or releases) the key of a lower-case letter, which is its own X key symbol.</summary>
    public void Key(char letter, bool down)
    {
        var code = XKeysymToKeycode(_display, letter);
        Assert.True(code != 0, $"the X server has no key for '{letter}'");
        XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern uint XKeysymToKeycode(nint display, nuint keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
