using System.Runtime.InteropServices;

namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// The left button's presses and releases as the X server reports them, one by one and in order, on a
/// connection of our own. Raylib only keeps the button's state at each poll, so a click whose press and
/// release both arrive between two frames (a quick tap, a touchpad tap, a synthetic click) leaves no
/// trace there; raw input events of the XInput 2 extension see every edge. Null from
/// <see cref="TryOpen"/> where there is no X server with XInput 2 (the back-end then reads Raylib's state).
/// </summary>
internal sealed unsafe class X11PointerEdges : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private nint _display;
    private readonly int _opcode;

    private X11PointerEdges(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens to the left button's raw edges; null where that cannot be done here.</summary>
    public static X11PointerEdges? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return null;
            var edges = Select(display);
            if (edges is null) XCloseDisplay(display);
            return edges;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X11 or XInput 2 library on this machine: Raylib's button state is all there is.
            return null;
        }
    }

    /// <summary>Appends the edges that arrived since the last call, oldest first: true for a press.</summary>
    public void Drain(List<bool> edges)
    {
        if (_display == 0) return;
        var ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            try
            {
                var type = *(int*)(ev + CookieEvType);
                var raw = *(byte**)(ev + CookieData);
                if (raw is null || *(int*)(raw + RawDetail) != LeftButton) continue;
                if (type == XiRawButtonPress) edges.Add(true);
                else if (type == XiRawButtonRelease) edges.Add(false);
            }
            finally
            {
                XFreeEventData(_display, ev);
            }
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    private static X11PointerEdges? Select(nint display)
    {
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0) return null;
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2) return null;
        // Raw events go to the root window whoever has the pointer, and leave the window's own events alone.
        var mask = stackalloc byte[3];
        mask[0] = 0;
        mask[1] = 1 << (XiRawButtonPress - 8);
        mask[2] = 1 << (XiRawButtonRelease - 16);
        var selection = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 3, Mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0) return null;
        XFlush(display);
        return new X11PointerEdges(display, opcode);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XPending(nint display);

    [DllImport(X11)]
    private static extern int XNextEvent(nint display, byte* ev);

    [DllImport(X11)]
    private static extern int XGetEventData(nint display, byte* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(nint display, byte* cookie);

    [DllImport(X11)]
    private static extern int XFlush(nint display);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(nint display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
