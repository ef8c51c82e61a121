using System.Numerics;

namespace Driftwell.Game.Replay;

/// <summary>
/// Where a replay feeds its input: a back-end that takes queued pointer changes (one per frame) and a
/// steering axis, and runs frames of a duration known ahead.
/// </summary>
public interface IReplayInput
{
    /// <summary>Real seconds the coming frame lasts (what the back-end will report for it).</summary>
    float FrameDuration { get; }

    bool CloseRequested { get; }

    void PointerDown(Vector2 screen);

    void PointerUp(Vector2 screen);

    void SetKeyAxis(Vector2 axis);
}
