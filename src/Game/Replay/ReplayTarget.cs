using System.Numerics;

namespace Driftwell.Game.Replay;

/// <summary>What a click on a control of a drawn screen does: a tap at a screen point, or the back key.</summary>
public readonly record struct ReplayTarget(Vector2 ScreenPoint, bool BackKey)
{
    public static ReplayTarget Tap(Vector2 screenPoint) => new(screenPoint, false);

    public static ReplayTarget Back { get; } = new(Vector2.Zero, true);
}
