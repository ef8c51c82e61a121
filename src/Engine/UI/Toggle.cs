using System.Numerics;

namespace Driftwell.Engine;

/// <summary>An on/off control; a tap (press and release over it) flips it. Its label is a child <see cref="TextLabel"/>.</summary>
public sealed class Toggle : Behaviour, IPointerHandler
{
    private bool _isOn;
    private bool _held;
    private UiRect? _rect;

    /// <summary>Setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    public event Action<bool>? OnValueChanged;

    public bool Interactable { get; set; } = true;

    public ToggleStyle Style { get; set; } = ToggleStyle.CheckBox;

    public Color OnColor { get; set; } = new(0.2f, 0.72f, 0.38f);

    public Color OffColor { get; set; } = new(0.35f, 0.38f, 0.42f);

    /// <summary>Colour of the tick or of the switch's knob.</summary>
    public Color MarkColor { get; set; } = Color.White;

    public UiRect? Rect => UiElements.RectOf(this, ref _rect);

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (for restoring saved state).</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    protected internal override void OnDisable() => _held = false;

    bool IPointerHandler.AcceptsPointer => Interactable && IsActiveAndEnabled;

    bool IPointerHandler.HitTest(Vector2 screenPoint) => Rect?.Contains(screenPoint) == true;

    void IPointerHandler.PointerDown(Vector2 screenPoint) => _held = true;

    void IPointerHandler.PointerDrag(Vector2 screenPoint) { }

    void IPointerHandler.PointerUp(Vector2 screenPoint)
    {
        var wasHeld = _held;
        _held = false;
        if (wasHeld && Interactable && IsActiveAndEnabled && Rect?.Contains(screenPoint) == true) IsOn = !IsOn;
    }

    void IPointerHandler.PointerCancel() => _held = false;
}
