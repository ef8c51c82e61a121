using Rl = Raylib_cs.Raylib;
using System.Numerics;
using Raylib_cs;

namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// The window back-end: a Raylib window (portrait 540 x 960 unless the settings say otherwise, resizable),
/// frame rate capped at the settings' target, the left mouse button as the primary pointer and the arrow
/// keys and WASD as the steering axis. The frame is drawn straight into the window's back buffer. The native library is loaded
/// the first time this class calls it, never by the rest of the engine. Each opened window gets its own
/// scene and UI renderers, which hold everything loaded into its GPU context; <see cref="Dispose"/> unloads
/// them before it closes the window, and the back-end can then be opened again.
/// </summary>
public sealed unsafe class RaylibBackend : IPlatformBackend
{
    private RaylibSceneRenderer? _scene;
    private RaylibUiRenderer? _ui;
    private readonly List<bool> _buttonEdges = new();
    private X11PointerEdges? _pointerEdges;
    private readonly RaylibAudioOutput _audio = new();
    private bool _open;
    private bool _drawn;
    private InputState? _lastInput;
    private bool _backUntaken;

    public string Name => "raylib";

    public bool HasWindow => true;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The window's close button, or an Escape that no screen took in the last frame.</summary>
    public bool CloseRequested => _open && (Rl.WindowShouldClose() || _backUntaken);

    public bool IsFocused { get; private set; } = true;

    /// <summary>The speakers, opened by the engine's audio on its first use; silent when there is no device.</summary>
    public IAudioOutput Audio => _audio;

    /// <summary>A minimised window is the desktop's background: the phone would have paused the game.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>GPU copies of textures in the open window, for whatever draws images into the frame.</summary>
    public RaylibTextureCache Textures => Ui.Textures;

    /// <summary>The UI pass of the open window.</summary>
    internal RaylibUiRenderer Ui => _ui ?? throw NotOpen();

    /// <summary>Renderers drawn and culled in the last frame.</summary>
    public int VisibleRenderers => _scene?.Queue.VisibleCount ?? 0;

    public int CulledRenderers => _scene?.Queue.CulledCount ?? 0;

    public void Open(EngineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_open) throw new InvalidOperationException("The window is already open.");
        if (settings.Width <= 0 || settings.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(settings), $"A window needs a positive size, not {settings.Width} x {settings.Height}.");

        // Asked before Raylib: its window call does not survive a display that can't be reached.
        using (var display = X11DisplayProbe.Connect(out var noDisplay))
        {
            if (noDisplay is not null)
                throw new InvalidOperationException($"Could not open a window: {noDisplay}. Run with --headless, or under xvfb-run.");
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
            Rl.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        // Escape is the back key: a screen on top may take it; the window closes only when none did.
        Rl.SetExitKey(KeyboardKey.Null);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("Could not open a window (is there a display? DISPLAY is '" + Environment.GetEnvironmentVariable("DISPLAY") + "'); run headless instead.");
        _open = true;
        Rl.SetTargetFPS(Math.Max(settings.TargetFrameRate, 0));
        ScreenWidth = Rl.GetScreenWidth();
        ScreenHeight = Rl.GetScreenHeight();
        _scene = new RaylibSceneRenderer();
        _ui = new RaylibUiRenderer();
        _scene.Load();
        _pointerEdges = X11PointerEdges.TryOpen();
    }

    /// <summary>True when the button's presses and releases come one by one from the X server, not from Raylib's state.</summary>
    internal bool SeesEveryClick => _pointerEdges is not null;

    public float BeginFrame(InputState input)
    {
        EnsureOpen();
        if (Rl.IsWindowResized()) Resize();
        IsFocused = Rl.IsWindowFocused();
        IsPaused = Rl.IsWindowMinimized();

        _backUntaken = _lastInput is { BackPressed: true, BackTaken: false };
        _lastInput = input;
        if (Rl.IsKeyPressed(KeyboardKey.Escape)) input.PressBack();
        var mouse = Rl.GetMousePosition();
        input.MovePointer(mouse);
        ReadButton(input, mouse);
        input.SetKeyAxis(new Vector2(
            Axis(KeyboardKey.Right, KeyboardKey.D) - Axis(KeyboardKey.Left, KeyboardKey.A),
            Axis(KeyboardKey.Up, KeyboardKey.W) - Axis(KeyboardKey.Down, KeyboardKey.S)));
        if (Rl.IsKeyPressed(KeyboardKey.M)) input.PressMuteKey();
        for (var key = KeyboardKey.A; key <= KeyboardKey.Z; key++)
            if (Rl.IsKeyPressed(key)) input.PressLetterKey((char)('A' + (key - KeyboardKey.A)));
        return Rl.GetFrameTime();
    }

    /// <summary>Clears to the main camera's background, draws the 3D scene, then the UI, and shows the frame.</summary>
    public void Render(GameEngine engine)
    {
        EnsureOpen();
        var camera = engine.MainCamera;
        Rl.BeginDrawing();
        Rl.ClearBackground(ToRaylib(camera?.BackgroundColor ?? Color.Black));
        if (camera is not null) _scene!.Draw(engine, camera);
        _ui!.Draw(engine);
        Rl.EndDrawing();
        _drawn = true;
    }

    /// <summary>
    /// Writes the last drawn frame to <paramref name="path"/> as a PNG (folders are created). The frame is
    /// read back from the back buffer after the swap, so frames that are never saved cost nothing extra.
    /// That relies on the driver keeping the back buffer's content across a swap, as Mesa's software
    /// rasteriser and X11 copy swaps do.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        EnsureOpen();
        if (!_drawn) throw new InvalidOperationException("No frame has been drawn yet, so there is no screenshot to save.");
        // Comes back top row first and fully opaque, as an image file wants it.
        var pixels = Rlgl.ReadScreenPixels(ScreenWidth, ScreenHeight);
        try
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = ScreenWidth, Height = ScreenHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size;
            byte* png;
            // The u8 literal ends in a hidden zero byte, which is what the native side reads up to.
            fixed (byte* fileType = ".png"u8) png = Rl.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (png is null || size <= 0) throw new IOException($"Could not encode the screenshot for '{path}'.");
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size).ToArray());
            }
            finally
            {
                Rl.MemFree(png);
            }
        }
        finally
        {
            Rl.MemFree(pixels);
        }
    }

    public void Dispose()
    {
        _pointerEdges?.Dispose();
        _pointerEdges = null;
        _audio.Close();
        if (!_open) return;
        // GPU resources go while their context still exists.
        _ui?.Dispose();
        _scene?.Dispose();
        _ui = null;
        _scene = null;
        Rl.CloseWindow();
        _open = false;
        _drawn = false;
    }

    private void Resize()
    {
        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        if (width <= 0 || height <= 0 || (width == ScreenWidth && height == ScreenHeight)) return;
        ScreenWidth = width;
        ScreenHeight = height;
        // The frame on show has the old size; nothing of the new size is drawn yet.
        _drawn = false;
    }

    /// <summary>
    /// Feeds the left button's edges since the last frame, in order: a press and its release between two
    /// frames are both reported, press first. A press counts over the window only, its release anywhere.
    /// </summary>
    private void ReadButton(InputState input, Vector2 mouse)
    {
        if (_pointerEdges is null)
        {
            // Raylib's state at the last poll: an edge that came and went between two polls is lost.
            if (Rl.IsMouseButtonPressed(MouseButton.Left)) input.SetPointer(true, mouse);
            if (Rl.IsMouseButtonReleased(MouseButton.Left)) input.SetPointer(false, mouse);
            return;
        }
        _buttonEdges.Clear();
        _pointerEdges.Drain(_buttonEdges);
        foreach (var down in _buttonEdges)
        {
            if (down ? !Rl.IsCursorOnScreen() : !input.PointerHeld) continue;
            input.SetPointer(down, mouse);
        }
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);

    private static float Axis(KeyboardKey arrow, KeyboardKey letter) =>
        Rl.IsKeyDown(arrow) || Rl.IsKeyDown(letter) ? 1f : 0f;

    private void EnsureOpen()
    {
        if (!_open) throw NotOpen();
    }

    private static InvalidOperationException NotOpen() => new("The window is not open; call Open first.");
}
