namespace Driftwell.Game.Replay;

/// <summary>
/// Screens drawn over the game by someone else (the device's privacy popup, later its ads), whose
/// controls a replay clicks by their documented names. They come and go while the game runs, so a name
/// is checked against <see cref="ControlNames"/> when the file is read and located only when its event acts.
/// </summary>
public interface IReplayScreens
{
    /// <summary>Every control name these screens can show.</summary>
    IReadOnlyList<string> ControlNames { get; }

    /// <summary>Where a click on <paramref name="control"/> lands now; null while it is not on screen.</summary>
    ReplayTarget? Locate(string control);
}
