using Driftwell.Device;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Game.Replay;

namespace Driftwell.App;

/// <summary>
/// The screens the device draws over the game, as a replay clicks them: the privacy popup's controls
/// (privacy.accept, privacy.policy, privacy.terms, privacy.outside, privacy.escape) at the places its
/// drawing puts them, through the same input a player's taps take.
/// </summary>
internal sealed class DeviceReplayScreens(DesktopDevice device) : IReplayScreens
{
    public IReadOnlyList<string> ControlNames => PrivacyPopupModel.ControlNames;

    public ReplayTarget? Locate(string control)
    {
        var popup = PrivacyPopupModel.For(device);
        if (!popup.IsShown) return null;
        if (control == PrivacyPopupModel.EscapeControl) return ReplayTarget.Back;
        return popup.Screen?.PointOf(control) is { } point ? ReplayTarget.Tap(point) : null;
    }
}
