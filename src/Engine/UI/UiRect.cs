using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// The rectangle of a UI element. Its <see cref="Transform"/> position is the <see cref="Pivot"/> point;
/// under a <see cref="Canvas"/> the world position is in screen pixels and local positions and
/// <see cref="Size"/> are in the canvas's reference pixels.
/// </summary>
/// <remarks>
/// A rect is laid out by its anchor only once <see cref="Anchor"/> or <see cref="AnchoredPosition"/> has been
/// set: then its local position is the anchor point of the parent rect plus the anchored position. Layout
/// runs when those properties, the parent's size or pivot, or the window change, and never in between, so a
/// tween that moves the element is not fought every frame. A rect that was never anchored keeps whatever
/// position code gives it (an icon created at a screen point stays there).
/// </remarks>
public sealed class UiRect : Behaviour
{
    private Vector2 _size = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchor = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            var sane = new Vector2(SaneLength(value.X), SaneLength(value.Y));
            if (sane == _size) return;
            _size = sane;
            LayoutChildren();
        }
    }

    /// <summary>The point of the rect its position stands for: (0, 0) top left, (0.5, 0.5) centre, (1, 1) bottom right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            var sane = SaneFraction(value);
            if (sane == _pivot) return;
            _pivot = sane;
            LayoutChildren();
        }
    }

    /// <summary>The point of the parent rect this rect hangs from, each axis 0..1 (0, 0 = top left).</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = SaneFraction(value);
            IsAnchored = true;
            Layout();
        }
    }

    /// <summary>Offset of the pivot from the anchor point, in reference pixels (+Y is down).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = new Vector2(SaneOffset(value.X), SaneOffset(value.Y));
            IsAnchored = true;
            Layout();
        }
    }

    /// <summary>True once the anchor or anchored position was set: the rect's position follows its anchor.</summary>
    public bool IsAnchored { get; private set; }

    /// <summary>Sets anchor, pivot and anchored position in one go (the usual way to place an element).</summary>
    public UiRect Place(Vector2 anchor, Vector2 anchoredPosition, Vector2? pivot = null)
    {
        if (pivot is { } p) Pivot = p;
        _anchor = SaneFraction(anchor);
        _anchoredPosition = new Vector2(SaneOffset(anchoredPosition.X), SaneOffset(anchoredPosition.Y));
        IsAnchored = true;
        Layout();
        return this;
    }

    /// <summary>The rect on screen in pixels (top left and size), from the transform's world position and scale.</summary>
    public UiScreenRect ScreenRect
    {
        get
        {
            var position = Transform.Position;
            var scale = Transform.LossyScale;
            var size = new Vector2(_size.X * MathF.Abs(scale.X), _size.Y * MathF.Abs(scale.Y));
            var min = new Vector2(position.X, position.Y) - _pivot * size;
            return new UiScreenRect(min, size);
        }
    }

    /// <summary>True when the screen point lies inside the rect (edges included).</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    protected internal override void OnEnable() => Layout();

    /// <summary>Puts the rect where its anchor says; nothing for a rect that was never anchored.</summary>
    internal void Layout()
    {
        if (!IsAnchored || !Awoken || IsDestroyPending) return;
        var (min, size) = ParentLayoutRect(Transform.Parent);
        var local = min + _anchor * size + _anchoredPosition;
        Transform.LocalPosition = new Vector3(local.X, local.Y, Transform.LocalPosition.Z);
    }

    /// <summary>The parent's rect in its own local space: a rect's extent around its pivot, or the canvas area.</summary>
    internal static (Vector2 Min, Vector2 Size) ParentLayoutRect(Transform? parent)
    {
        if (parent is null) return (Vector2.Zero, Vector2.Zero);
        var components = parent.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect rect when !rect.IsDestroyPending:
                    return (-rect._pivot * rect._size, rect._size);
                case Canvas canvas when !canvas.IsDestroyPending:
                    return (Vector2.Zero, canvas.LayoutSize);
            }
        }
        return (Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Lays out the anchored rects directly under <paramref name="parent"/> (their own children follow their size, which did not change).</summary>
    internal static void LayoutChildrenOf(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var components = parent.GetChild(i).GameObject.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is UiRect rect) rect.Layout();
        }
    }

    private void LayoutChildren()
    {
        if (Awoken && !IsDestroyPending) LayoutChildrenOf(Transform);
    }

    private static float SaneLength(float v) => float.IsFinite(v) && v > 0 ? v : 0f;

    private static float SaneOffset(float v) => float.IsFinite(v) ? v : 0f;

    private static Vector2 SaneFraction(Vector2 v) => new(
        float.IsFinite(v.X) ? Math.Clamp(v.X, 0f, 1f) : 0.5f,
        float.IsFinite(v.Y) ? Math.Clamp(v.Y, 0f, 1f) : 0.5f);
}
