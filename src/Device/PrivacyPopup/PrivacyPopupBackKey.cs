using Driftwell.Engine;

namespace Driftwell.Device.PrivacyPopup;

/// <summary>
/// On the popup's canvas: Escape (the phone's back key) is a leave, which the popup answers with its
/// cancel message; the press is taken, so it does not also close the window. Runs while the game is
/// paused: a pause stops game time, not the frame's updates.
/// </summary>
internal sealed class PrivacyPopupBackKey : Behaviour
{
    private PrivacyPopupModel? _model;

    /// <summary>What the popup showed when this canvas was built for it.</summary>
    public PrivacyPopupContent? Content { get; private set; }

    public void Attach(PrivacyPopupModel model, PrivacyPopupContent content)
    {
        _model = model;
        Content = content;
    }

    protected override void Update()
    {
        if (_model is { IsShown: true } model && Engine.Input.TakeBack()) model.Press(PrivacyPopupModel.EscapeControl);
    }
}
