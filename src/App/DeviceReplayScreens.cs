using Driftwell.Device;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Game.Replay;

namespace Driftwell.App;

/// <summary>
/// The screens the device draws over the game, as a replay clicks them: the privacy popup's controls
/// (privacy.accept, privacy.policy, privacy.terms, privacy.outside, privacy.escape), pressed on the
/// popup itself between two frames: an accept then restores the time scale before the next frame's
/// time is taken, so the game loses no frame to the popup.
/// </summary>
internal sealed class DeviceReplayScreens(DesktopDevice device) : IReplayScreens
{
    public IReadOnlyList<string> ControlNames => PrivacyPopupModel.ControlNames;

    public bool Press(string control) => PrivacyPopupModel.For(device).Press(control);
}
