using System.Numerics;

namespace Driftwell.Game.Replay;

/// <summary>
/// One timed event of a replay: its line in the input file (for messages), its game time in seconds,
/// what it does, the control name or dump label it names, and the screen point or joystick direction.
/// </summary>
public readonly record struct ReplayEvent(int Line, float Time, ReplayEventKind Kind, string? Name, Vector2 Value);
