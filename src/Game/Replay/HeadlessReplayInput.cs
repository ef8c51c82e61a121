/*
 * Passes a replay's pointer, steering and timing calls straight through to one headless back-end,
 * keeping no input state of its own.
 */
using System.Numerics;
using Driftwell.Engine.Platform;

namespace Driftwell.Game.Replay;

/// <summary>Replay input into the headless back-end.</summary>
public sealed class HeadlessReplayInput(HeadlessBackend backend) : IReplayInput
{
    /// <summary>
    /// A null back-end fails here, at construction, rather than at the first forwarded call.
    /// </summary>
    private readonly HeadlessBackend _backend = backend ?? throw new ArgumentNullException(nameof(backend));

    public float FrameDuration => _backend.FrameDuration;

    public bool CloseRequested => _backend.CloseRequested;

    public void PointerDown(Vector2 screen) => _backend.PointerDown(screen);

    public void PointerUp(Vector2 screen) => _backend.PointerUp(screen);

    public void SetKeyAxis(Vector2 axis) => _backend.SetKeyAxis(axis);
}
