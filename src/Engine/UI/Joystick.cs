using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// An on-screen stick over the area of its <see cref="UiRect"/>. A drag that starts anywhere in the area
/// puts the base where it started; the knob follows the pointer up to <see cref="Radius"/> away, giving a
/// two-axis <see cref="Direction"/> (+X right, +Y up, each axis -1..1, length at most 1). Releasing returns
/// it to zero. With no drag, the keyboard axis of <see cref="GameEngine.Input"/> drives the same direction.
/// A disabled joystick gives zero and takes no drags.
/// </summary>
public sealed class Joystick : Behaviour, IPointerHandler
{
    private UiRect? _rect;
    private Vector2 _dragDirection;
    private float _radius = 90f;

    /// <summary>How far the knob can go from the base, in reference pixels.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value > 0 ? value : _radius;
    }

    /// <summary>The steering direction now; (0, 0) at rest.</summary>
    public Vector2 Direction
    {
        get
        {
            if (!IsActiveAndEnabled) return Vector2.Zero;
            if (IsDragging) return _dragDirection;
            // Two keys held give a diagonal of length 1.41; the stick reaches no further than its radius.
            var keys = Engine.Input.KeyAxis;
            var length = keys.Length();
            return length > 1f ? keys / length : keys;
        }
    }

    /// <summary>True while a drag that began in the area is held.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Where the current drag started (the base), in screen pixels.</summary>
    public Vector2 DragOrigin { get; private set; }

    /// <summary>Where the knob is drawn, in screen pixels: the pointer, kept within the radius of the base.</summary>
    public Vector2 KnobPosition => DragOrigin + _dragDirection * new Vector2(1f, -1f) * ScreenRadius;

    /// <summary>The radius in screen pixels (it scales with the canvas).</summary>
    public float ScreenRadius => _radius * MathF.Abs(Transform.LossyScale.X);

    public Color BaseColor { get; set; } = new(1f, 1f, 1f, 0.25f);

    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.6f);

    /// <summary>When true a dim base is drawn at the area's centre at rest; otherwise nothing shows until a drag.</summary>
    public bool ShowAtRest { get; set; }

    public UiRect? Rect => UiElements.RectOf(this, ref _rect);

    /// <summary>Runs the pointer-up handling from code: the direction returns to zero and the drag ends.</summary>
    public void Release()
    {
        if (IsDragging) Engine.Ui.Forget(this);
        EndDrag();
    }

    protected internal override void OnDisable() => Release();

    bool IPointerHandler.AcceptsPointer => IsActiveAndEnabled;

    bool IPointerHandler.HitTest(Vector2 screenPoint) => Rect?.Contains(screenPoint) == true;

    void IPointerHandler.PointerDown(Vector2 screenPoint)
    {
        IsDragging = true;
        DragOrigin = screenPoint;
        _dragDirection = Vector2.Zero;
    }

    void IPointerHandler.PointerDrag(Vector2 screenPoint)
    {
        if (!IsDragging) return;
        var radius = ScreenRadius;
        if (radius <= 0) return;
        var offset = (screenPoint - DragOrigin) / radius;
        var direction = new Vector2(offset.X, -offset.Y);
        var length = direction.Length();
        _dragDirection = length > 1f ? direction / length : direction;
    }

    void IPointerHandler.PointerUp(Vector2 screenPoint) => EndDrag();

    void IPointerHandler.PointerCancel() => EndDrag();

    private void EndDrag()
    {
        IsDragging = false;
        _dragDirection = Vector2.Zero;
    }
}
