using System.Numerics;
using System.Runtime.InteropServices;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Driftwell.Engine.Tests.Platform.Raylib;

/// <summary>The window back-end's pointer, driven by input injected into the X server (XTEST), as a touchpad or a test tool sends it.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibInputTests
{
    [WindowFact]
    public void ClickWhosePressAndReleaseArriveBetweenTwoFrames_IsReportedWholeInTheNextFrame()
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-input-" + Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root) };
        using var backend = new RaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        using var injected = XTest.Open();
        Assert.True(backend.SeesEveryClick, "the back-end reads no button edges from the X server");

        var target = Rl.GetWindowPosition() + new Vector2(270, 480);
        injected.MoveTo(target);
        Assert.True(FramesUntil(engine, () => Rl.IsCursorOnScreen()), "the pointer never entered the window");

        for (var click = 0; click < 2; click++)
        {
            injected.Button(down: true);
            injected.Button(down: false);
            Assert.True(FramesUntil(engine, () => engine.Input.PointerPressed), $"click {click + 1} was lost");
            Assert.True(engine.Input.PointerReleased, $"click {click + 1}: its release did not come in the frame of its press");
            Assert.False(engine.Input.PointerHeld);
            Assert.Equal(new Vector2(270, 480), engine.Input.PointerPosition);
        }

        // A press held over frames is still a press, then a release.
        injected.Button(down: true);
        Assert.True(FramesUntil(engine, () => engine.Input.PointerPressed), "the held press was lost");
        Assert.False(engine.Input.PointerReleased);
        engine.RunFrame();
        Assert.True(engine.Input.PointerHeld);
        injected.Button(down: false);
        Assert.True(FramesUntil(engine, () => engine.Input.PointerReleased), "the release was lost");
        Assert.False(engine.Input.PointerHeld);

        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after one; false after a few dozen.</summary>
    private static bool FramesUntil(GameEngine engine, Func<bool> condition)
    {
        for (var i = 0; i < 30; i++)
        {
            engine.RunFrame();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Pointer events injected into the X server the window runs on, each one processed before the call returns.</summary>
    private sealed class XTest : IDisposable
    {
        private nint _display;

        private XTest(nint display) => _display = display;

        public static XTest Open()
        {
            var display = XOpenDisplay(null);
            Assert.True(display != 0, "could not open the X display");
            return new XTest(display);
        }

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

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    }
}
