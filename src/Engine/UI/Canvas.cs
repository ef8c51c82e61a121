using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// The root of a screen-space UI. The canvas object sits at the screen's top left and is scaled from its
/// <see cref="ReferenceResolution"/> to the window, so the world position of every element under it is in
/// screen pixels while their local positions and sizes stay in reference pixels.
/// </summary>
/// <remarks>
/// The scale keeps the whole reference area visible (the smaller of the two ratios); on a window of another
/// shape the layout area grows along the longer side, and anchors spread the elements over it.
/// Canvases are drawn in <see cref="SortOrder"/>, then in the order they were created; inside one,
/// children are drawn in hierarchy order, later ones on top.
/// </remarks>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(540f, 960f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private int _sortOrder;
    private int _appliedWidth = -1;
    private int _appliedHeight = -1;

    /// <summary>The screen size the layout was made for; elements keep their proportions on other sizes.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas reference resolution is a positive, finite width and height.");
            _referenceResolution = value;
            _appliedWidth = -1;
            Refresh();
        }
    }

    /// <summary>Higher orders are drawn later (on top) and get the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            Engine.Ui.Resort(this);
        }
    }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float Scale => ScaleFor(Engine.ScreenWidth, Engine.ScreenHeight, _referenceResolution);

    /// <summary>The area children are laid out in, in reference pixels: the window size divided by <see cref="Scale"/>.</summary>
    public Vector2 LayoutSize
    {
        get
        {
            var scale = Scale;
            return scale <= 0 ? _referenceResolution : new Vector2(Engine.ScreenWidth / scale, Engine.ScreenHeight / scale);
        }
    }

    internal int CreationIndex { get; set; }

    /// <summary>Screen pixels per reference pixel for a window of the given size.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, Vector2 referenceResolution)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        return MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
    }

    internal override void OnAttached() => Engine.Ui.Register(this);

    internal override void OnDetached() => Engine.Ui.Unregister(this);

    protected internal override void Awake() => Refresh();

    /// <summary>Follows the window: sets the canvas's place and scale and re-lays out the anchored elements when its size changed.</summary>
    internal void Refresh()
    {
        var width = Engine.ScreenWidth;
        var height = Engine.ScreenHeight;
        if (width == _appliedWidth && height == _appliedHeight) return;
        _appliedWidth = width;
        _appliedHeight = height;
        var scale = Scale;
        Transform.Position = Vector3.Zero;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (Awoken) UiRect.LayoutChildrenOf(Transform);
    }
}
