using System.Numerics;
using Driftwell.Engine.Platform.Raylib;

namespace Driftwell.Game.Replay;

/// <summary>Replay input into the real window, played from the script (screenshots of replays, window tests).</summary>
public sealed class WindowReplayInput(ScriptedRaylibBackend backend) : IReplayInput
{
    private readonly ScriptedRaylibBackend _backend = backend ?? throw new ArgumentNullException(nameof(backend));

    public float FrameDuration => _backend.FrameDuration;

    public bool CloseRequested => _backend.CloseRequested;

    public void PointerDown(Vector2 screen) => _backend.PointerDown(screen);

    public void PointerUp(Vector2 screen) => _backend.PointerUp(screen);

    public void SetKeyAxis(Vector2 axis) => _backend.SetKeyAxis(axis);
}
