using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// A filled rect on a canvas: a colour, optionally a texture tinted by it, optionally with rounded
/// corners. Panels are objects with an image, shown and hidden with <see cref="GameObject.SetActive"/>.
/// </summary>
public sealed class Image : Behaviour, IFadable, IPointerHandler
{
    private UiRect? _rect;

    /// <summary>The fill colour, or the tint of the texture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha, 0..1 (what fades change).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(UiElements.Clamp01OrZero(value));
    }

    /// <summary>The picture stretched over the rect; null fills with <see cref="Color"/> alone.</summary>
    public Texture? Texture { get; set; }

    public bool Rounded { get; set; }

    /// <summary>Radius of rounded corners in reference pixels (capped at half the shorter side).</summary>
    public float CornerRadius { get; set; } = 16f;

    /// <summary>
    /// When true the image stops presses from reaching elements drawn under it (a panel over the joystick);
    /// off by default, so decoration never swallows a tap.
    /// </summary>
    public bool BlocksPointer { get; set; }

    public UiRect? Rect => UiElements.RectOf(this, ref _rect);

    bool IPointerHandler.AcceptsPointer => BlocksPointer && IsActiveAndEnabled;

    bool IPointerHandler.HitTest(Vector2 screenPoint) => Rect?.Contains(screenPoint) == true;

    void IPointerHandler.PointerDown(Vector2 screenPoint) { }

    void IPointerHandler.PointerDrag(Vector2 screenPoint) { }

    void IPointerHandler.PointerUp(Vector2 screenPoint) { }

    void IPointerHandler.PointerCancel() { }
}
