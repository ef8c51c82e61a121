namespace Driftwell.Game.Replay;

/// <summary>What a line of a replay input file does.</summary>
public enum ReplayEventKind
{
    /// <summary>Press and release the pointer on the centre of a named control.</summary>
    Click,

    /// <summary>The pointer goes down at a screen point.</summary>
    PointerDown,

    /// <summary>The pointer goes up at a screen point.</summary>
    PointerUp,

    /// <summary>The joystick is held at a direction until the next joystick event; (0, 0) lets it go.</summary>
    Joystick,

    /// <summary>A snapshot of the game goes into the dump.</summary>
    Dump,

    /// <summary>A setting of the device changes ("KEY=VALUE"), as its user changes it while the game runs.</summary>
    Device,
}
