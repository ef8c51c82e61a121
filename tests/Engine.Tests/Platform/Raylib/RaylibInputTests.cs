/*
 * Sends real pointer events to the X server and checks what the engine reports for them, first for
 * clicks shorter than a frame, then for a held press. Injection happens between frames, and
 * FramesUntil then runs the engine until the event shows up, because delivery through the X server
 * may take a few frames. Input state is read right after that frame, before another one replaces
 * it.
 */
using System.Numerics;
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
        using var injected = XTestInput.Open();
        Assert.True(backend.SeesEveryClick, "the back-end reads no button edges from the X server");

        // Injected moves use screen coordinates, so the window's position is added; the engine is
        // later expected to report the bare (270, 480).
        var target = Rl.GetWindowPosition() + new Vector2(270, 480);
        injected.MoveTo(target);
        Assert.True(FramesUntil(engine, () => Rl.IsCursorOnScreen()), "the pointer never entered the window");

        for (var click = 0; click < 2; click++)
        {
            // No frame runs between press and release, so polling the button's state once per
            // frame would find it up both times and miss the click.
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
        // The next frame turns the press into a hold; the release is not injected until that has
        // been checked.
        engine.RunFrame();
        Assert.True(engine.Input.PointerHeld);
        injected.Button(down: false);
        Assert.True(FramesUntil(engine, () => engine.Input.PointerReleased), "the release was lost");
        Assert.False(engine.Input.PointerHeld);

        // An IOException during clean-up is ignored, so a folder that cannot be deleted does not
        // fail the test.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after one; false after a few dozen.</summary>
    private static bool FramesUntil(GameEngine engine, Func<bool> condition)
    {
        for (var i = 0; i < 30; i++)
        {
            // The frame runs before the condition is tested. After the first click PointerPressed
            // is still true from the last frame, so testing first would accept the second click
            // without it having arrived.
            engine.RunFrame();
            if (condition()) return true;
        }
        return false;
    }
}
