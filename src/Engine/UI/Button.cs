using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// A tappable rect. A tap is a press on the button and a release over it; dragging off before the release
/// cancels it. Its look is the <see cref="Image"/> on the same object, drawn darker while held and faded
/// while not interactable; its label is the first <see cref="TextLabel"/> among its children.
/// </summary>
public sealed class Button : Behaviour, IPointerHandler
{
    private Action[] _listeners = [];
    private UiRect? _rect;
    private bool _held;

    /// <summary>A button that is not interactable ignores taps and <see cref="Click"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while a press that began on the button is held over it (the pressed look).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>How much the image's colour is darkened while pressed (1 = not at all).</summary>
    public float PressedBrightness { get; set; } = 0.7f;

    public int ClickListenerCount => _listeners.Length;

    public UiRect? Rect => UiElements.RectOf(this, ref _rect);

    public TextLabel? Label => GameObject.GetComponentInChildren<TextLabel>(includeInactive: true);

    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Copy on write: a listener may add or remove listeners while a click runs.
        var grown = new Action[_listeners.Length + 1];
        _listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>Removes one registration of <paramref name="listener"/>, the latest added.</summary>
    public void RemoveClickListener(Action listener)
    {
        var index = Array.LastIndexOf(_listeners, listener);
        if (index < 0) return;
        var shrunk = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, shrunk, 0, index);
        Array.Copy(_listeners, index + 1, shrunk, index, _listeners.Length - index - 1);
        _listeners = shrunk;
    }

    public void RemoveAllClickListeners() => _listeners = [];

    /// <summary>
    /// What a tap does: runs every click listener in the order added, when the button is active, enabled and
    /// interactable. A listener that throws is logged and the others still run.
    /// </summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, GameObject);
            }
        }
    }

    protected internal override void OnDisable() => EndPress();

    bool IPointerHandler.AcceptsPointer => Interactable && IsActiveAndEnabled;

    bool IPointerHandler.HitTest(Vector2 screenPoint) => Rect?.Contains(screenPoint) == true;

    void IPointerHandler.PointerDown(Vector2 screenPoint)
    {
        _held = true;
        IsPressed = true;
    }

    void IPointerHandler.PointerDrag(Vector2 screenPoint)
    {
        if (_held) IsPressed = Rect?.Contains(screenPoint) == true;
    }

    void IPointerHandler.PointerUp(Vector2 screenPoint)
    {
        var wasHeld = _held;
        EndPress();
        if (wasHeld && Rect?.Contains(screenPoint) == true) Click();
    }

    void IPointerHandler.PointerCancel() => EndPress();

    private void EndPress()
    {
        _held = false;
        IsPressed = false;
    }
}
