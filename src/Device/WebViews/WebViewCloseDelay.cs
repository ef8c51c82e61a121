using Driftwell.Engine;

namespace Driftwell.Device.WebViews;

/// <summary>
/// On a full-screen ad's canvas: shows the close control once its delay has passed, and tells the model
/// the video's length once the player knows it. Runs while the game is paused (a pause stops game time,
/// not the frame's updates); the back key closes the ad once the control is up, as on a phone.
/// </summary>
internal sealed class WebViewCloseDelay : Behaviour
{
    private WebViewsModel? _model;
    private GameObject? _close;
    private VideoPlayer? _player;

    public void Attach(WebViewsModel model, GameObject close, VideoPlayer? player)
    {
        _model = model;
        _close = close;
        _player = player;
        close.SetActive(model.IsCloseAvailable);
    }

    protected override void Update()
    {
        if (_model is not { } model || _close is not { } close) return;
        if (!close.ActiveSelf && model.IsCloseAvailable) close.SetActive(true);
        if (model.VideoDuration is null && _player?.Duration is { } duration) model.VideoDuration = duration;
        if (close.ActiveSelf && Engine.Input.TakeBack()) model.Press(WebViewsModel.CloseControl);
    }
}
