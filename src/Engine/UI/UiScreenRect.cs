using System.Numerics;

namespace Driftwell.Engine;

/// <summary>A rectangle on screen in pixels: its top-left corner and its size (origin at the top left, +Y down).</summary>
public readonly record struct UiScreenRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>True when the point lies inside or on an edge.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;
}
