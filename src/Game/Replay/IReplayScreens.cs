namespace Driftwell.Game.Replay;

/// <summary>
/// Screens drawn over the game by someone else (the device's privacy popup, later its ads), whose
/// controls a replay clicks by their documented names. They come up when an ask that takes frames gets
/// there, so a name is checked against <see cref="ControlNames"/> when the file is read, and its click
/// waits until the control is on screen.
/// </summary>
public interface IReplayScreens
{
    /// <summary>Every control name these screens can show.</summary>
    IReadOnlyList<string> ControlNames { get; }

    /// <summary>
    /// Presses <paramref name="control"/> now, between two frames, as the device answers its screens;
    /// false while it is not on screen.
    /// </summary>
    bool Press(string control);
}
