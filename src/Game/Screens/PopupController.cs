using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// The value popup of a closed loop: it rises to height 2 while it fades in over 1.5 s, fades out over
/// 0.5 s and is gone, 2 s in all.
/// </summary>
public sealed class PopupController : Behaviour
{
    /// <summary>The absolute world height the label rises (or sinks) to.</summary>
    public const float RiseHeight = 2f;

    private Camera? _camTarget;
    private TextGraphic? _text;

    protected override void Awake()
    {
        _camTarget = Engine.MainCamera;
        _text = GetComponentInChildren<TextGraphic>(includeInactive: true);
    }

    protected override void Start()
    {
        if (_camTarget is not null) Transform.LookAt(_camTarget.Transform.Position);
        if (_text is null)
        {
            Engine.Destroy(GameObject);
            return;
        }
        _text.Transform.TweenMoveY(RiseHeight, 1.5f);
        _text.TweenFade(1f, 1.5f).From(0f)
            .OnComplete(() => _text.TweenFade(0f, 0.5f).OnComplete(() => Engine.Destroy(GameObject)));
    }

    public void SetText(string text)
    {
        if (_text is not null) _text.Text = text;
    }
}
