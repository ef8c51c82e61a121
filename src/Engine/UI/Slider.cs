using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// A bar filled from the left to <see cref="Value"/> (0..1) of its rect. By default it only shows a value
/// (the net left); made <see cref="Interactable"/>, a press or drag on it sets the value.
/// </summary>
public sealed class Slider : Behaviour, IValueControl, IPointerHandler
{
    private float _value;
    private UiRect? _rect;

    /// <summary>The fill, clamped to 0..1; a value that is not a number counts as 0.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var clamped = UiElements.Clamp01OrZero(value);
            if (clamped == _value) return;
            _value = clamped;
            ValueChanged?.Invoke(clamped);
        }
    }

    /// <summary>Raised with the new value whenever it changes, from code, a tween or a drag.</summary>
    public event Action<float>? ValueChanged;

    public Color FillColor { get; set; } = new(0.98f, 0.78f, 0.18f);

    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    public bool Rounded { get; set; } = true;

    /// <summary>Whether presses and drags set the value; off for a slider that only shows one.</summary>
    public bool Interactable { get; set; }

    public UiRect? Rect => UiElements.RectOf(this, ref _rect);

    bool IPointerHandler.AcceptsPointer => Interactable && IsActiveAndEnabled;

    bool IPointerHandler.HitTest(Vector2 screenPoint) => Rect?.Contains(screenPoint) == true;

    void IPointerHandler.PointerDown(Vector2 screenPoint) => SetFromPointer(screenPoint);

    void IPointerHandler.PointerDrag(Vector2 screenPoint) => SetFromPointer(screenPoint);

    void IPointerHandler.PointerUp(Vector2 screenPoint) { }

    void IPointerHandler.PointerCancel() { }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var rect = Rect;
        if (rect is null) return;
        var box = rect.ScreenRect;
        if (box.Size.X > 0) Value = (screenPoint.X - box.Min.X) / box.Size.X;
    }
}
