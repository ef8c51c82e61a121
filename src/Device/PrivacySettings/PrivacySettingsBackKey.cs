using Driftwell.Engine;

namespace Driftwell.Device.PrivacySettings;

/// <summary>
/// On the settings canvas: Escape (the phone's back key) leaves the screen as Done does, with the
/// switches as they stand; the press is taken, so it does not also close the window.
/// </summary>
internal sealed class PrivacySettingsBackKey : Behaviour
{
    public PrivacySettingsModel? Model { get; set; }

    protected override void Update()
    {
        if (Model is { IsShown: true } model && Engine.Input.TakeBack()) model.Press(PrivacySettingsModel.EscapeControl);
    }
}
