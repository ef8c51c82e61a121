namespace Driftwell.Game.Replay;

/// <summary>
/// The device under the game, as a replay reaches it: the screens it draws over the game (the privacy
/// popup, later its ads), whose controls a replay clicks by their documented names, and its settings,
/// which a replay changes while the game runs. Screens come up when an ask that takes frames gets
/// there, so a control name is checked against <see cref="ControlNames"/> when the file is read, and its
/// click waits until the control is on screen.
/// </summary>
public interface IReplayDevice
{
    /// <summary>Every control name the device's screens can show.</summary>
    IReadOnlyList<string> ControlNames { get; }

    /// <summary>
    /// Presses <paramref name="control"/> now, between two frames, as the device answers its screens;
    /// false while it is not on screen.
    /// </summary>
    bool Press(string control);

    /// <summary>Null when <paramref name="setting"/> ("KEY=VALUE") is one the device can change while running, else why not.</summary>
    string? CheckSetting(string setting);

    /// <summary>Changes a setting <see cref="CheckSetting"/> accepted, as the phone's user does in its settings.</summary>
    void ChangeSetting(string setting);
}
