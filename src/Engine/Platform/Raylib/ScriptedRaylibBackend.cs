using System.Numerics;

namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// The real window, played from a script instead of the mouse and keys: frames last a fixed sixtieth of a
/// second of game time, so the window shows exactly what a headless run of the same script computes.
/// Pointer changes are queued and applied one a frame, as the headless back-end does.
/// </summary>
public sealed class ScriptedRaylibBackend : IPlatformBackend
{
    private readonly RaylibBackend _window = new();
    private readonly Queue<(bool Down, Vector2 Position)> _pointer = new();
    private Vector2 _axis;
    private Vector2 _pointerPosition;

    public string Name => "raylib (scripted)";

    public bool HasWindow => true;

    public int ScreenWidth => _window.ScreenWidth;

    public int ScreenHeight => _window.ScreenHeight;

    public bool CloseRequested => _window.CloseRequested;

    /// <summary>Game seconds every frame lasts, whatever the wall clock says.</summary>
    public float FrameDuration => 1f / 60f;

    /// <summary>The window underneath.</summary>
    public RaylibBackend Window => _window;

    public void Open(EngineSettings settings) => _window.Open(settings);

    public float BeginFrame(InputState input)
    {
        _window.BeginFrame(input);
        // The window moves the pointer to the real mouse; the script's pointer stays where it was put.
        input.MovePointer(_pointerPosition);
        if (_pointer.TryDequeue(out var e))
        {
            _pointerPosition = e.Position;
            input.SetPointer(e.Down, e.Position);
        }
        input.SetKeyAxis(_axis);
        return FrameDuration;
    }

    public void Render(GameEngine engine) => _window.Render(engine);

    public void SaveScreenshot(string path) => _window.SaveScreenshot(path);

    public void PointerDown(Vector2 screen) => _pointer.Enqueue((true, screen));

    public void PointerUp(Vector2 screen) => _pointer.Enqueue((false, screen));

    public void SetKeyAxis(Vector2 axis) => _axis = axis;

    public void Dispose() => _window.Dispose();
}
