using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// The engine's UI bookkeeping: the canvases and world labels in the scene, and who holds the primary
/// pointer. Pure managed code, so pointer routing and layout behave the same headless and in a window.
/// </summary>
internal sealed class UiSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<WorldLabel> _worldLabels = new();
    private IPointerHandler? _pressed;
    private IPointerHandler? _hit;
    private int _nextCreationIndex;

    public UiSystem(GameEngine engine) => _engine = engine;

    /// <summary>Canvases in drawing order (sort order, then creation).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public IReadOnlyList<WorldLabel> WorldLabels => _worldLabels;

    /// <summary>The element holding the pointer since its press, if any.</summary>
    public IPointerHandler? Pressed => _pressed;

    /// <summary>Screen pixels per reference pixel for things outside a canvas (world labels).</summary>
    public float ReferenceScale =>
        _canvases.Count > 0 ? _canvases[0].Scale
            : Canvas.ScaleFor(_engine.ScreenWidth, _engine.ScreenHeight, Canvas.DefaultReferenceResolution);

    public void Register(Canvas canvas)
    {
        canvas.CreationIndex = _nextCreationIndex++;
        Insert(canvas);
    }

    public void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    public void Resort(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) Insert(canvas);
    }

    public void Register(WorldLabel label) => _worldLabels.Add(label);

    public void Unregister(WorldLabel label) => _worldLabels.Remove(label);

    /// <summary>Lets every canvas follow the window size; costs a comparison per canvas when nothing changed.</summary>
    public void Refresh()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.Awoken && !canvas.IsDestroyPending) canvas.Refresh();
        }
    }

    /// <summary>
    /// Routes this frame's primary pointer: a press goes to the topmost element that accepts it, which then
    /// gets the drags and the release. The pointer state itself stays in <see cref="GameEngine.Input"/> for game code.
    /// </summary>
    public void ProcessInput()
    {
        Refresh();
        var input = _engine.Input;
        var position = input.PointerPosition;
        if (_pressed is not null && !_pressed.AcceptsPointer) Cancel();

        if (input.PointerReleased && input.PointerHeld)
        {
            // Up and down again within one frame: the old press ends before the new one begins.
            Release(position);
            Press(position);
            return;
        }
        if (input.PointerPressed) Press(position);
        if (_pressed is not null && input.PointerHeld) Invoke(_pressed, static (h, p) => h.PointerDrag(p), position);
        if (input.PointerReleased) Release(position);
    }

    /// <summary>The topmost (last drawn) element that accepts the pointer at the screen point, or null.</summary>
    public IPointerHandler? HitTest(Vector2 screenPoint)
    {
        _hit = null;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled) Visit(canvas.Transform, screenPoint);
        }
        var hit = _hit;
        _hit = null;
        return hit;
    }

    /// <summary>Drops the pointer from <paramref name="handler"/> without a release (it let go from code).</summary>
    public void Forget(IPointerHandler handler)
    {
        if (ReferenceEquals(_pressed, handler)) _pressed = null;
    }

    private void Visit(Transform transform, Vector2 point)
    {
        var obj = transform.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyPending) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IPointerHandler handler && handler.AcceptsPointer && handler.HitTest(point))
                _hit = handler;
        for (var i = 0; i < transform.ChildCount; i++) Visit(transform.GetChild(i), point);
    }

    private void Press(Vector2 position)
    {
        if (_pressed is not null) Cancel();
        var target = HitTest(position);
        if (target is null) return;
        _pressed = target;
        Invoke(target, static (h, p) => h.PointerDown(p), position);
    }

    private void Release(Vector2 position)
    {
        var target = _pressed;
        if (target is null) return;
        _pressed = null;
        Invoke(target, static (h, p) => h.PointerUp(p), position);
    }

    private void Cancel()
    {
        var target = _pressed;
        _pressed = null;
        if (target is not null) Invoke(target, static (h, _) => h.PointerCancel(), default);
    }

    private void Invoke(IPointerHandler handler, Action<IPointerHandler, Vector2> call, Vector2 position)
    {
        // A click listener that throws must not stop the frame; it is logged like any behaviour call.
        try
        {
            call(handler, position);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, (handler as Component)?.GameObject);
        }
    }

    private void Insert(Canvas canvas)
    {
        var index = _canvases.Count;
        while (index > 0 && Later(_canvases[index - 1], canvas)) index--;
        _canvases.Insert(index, canvas);
    }

    private static bool Later(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.CreationIndex > b.CreationIndex;
}
