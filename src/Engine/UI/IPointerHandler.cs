using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// A UI element that can take the primary pointer. The element that takes a press keeps the pointer
/// until it is released (or the element stops accepting it), wherever the pointer goes meanwhile.
/// </summary>
internal interface IPointerHandler
{
    /// <summary>Whether the element takes presses now: active, enabled and interactable.</summary>
    bool AcceptsPointer { get; }

    /// <summary>Whether the screen point lies on the element.</summary>
    bool HitTest(Vector2 screenPoint);

    void PointerDown(Vector2 screenPoint);

    void PointerDrag(Vector2 screenPoint);

    /// <summary>The pointer went up; <paramref name="screenPoint"/> may be far from the element.</summary>
    void PointerUp(Vector2 screenPoint);

    /// <summary>The element lost the pointer without a release (disabled, hidden or destroyed meanwhile).</summary>
    void PointerCancel();
}
