/*
 * Turns a box's size into a rectangular polygon on the physics plane. The first build and later
 * in-place reshapes share one corner calculation, and a new size only marks the shape dirty until
 * the refresh before the next step.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Driftwell.Engine;

/// <summary>A rectangle on the sea: <see cref="Size"/> X by Z (Y is not used), turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!PhysicsMath.IsFinite(value) || value.X < 0 || value.Z < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box collider's size must be finite and not negative.");
            _size = value;
            Invalidate();
        }
    }

    internal override Shape? CreateShape(AVector2 scale, AVector2 offset, float angle)
    {
        var vertices = Corners(scale, offset, angle);
        return vertices is null ? null : new PolygonShape(vertices, 1f);
    }

    internal override bool UpdateShape(Shape shape, AVector2 scale, AVector2 offset, float angle)
    {
        var vertices = Corners(scale, offset, angle);
        // The old corners stay untouched here; the caller then removes the fixture, or keeps a
        // trigger's and marks it as without area.
        if (vertices is null) return false;
        ((PolygonShape)shape).Vertices = vertices;
        return true;
    }

    private Vertices? Corners(AVector2 scale, AVector2 offset, float angle)
    {
        var halfX = _size.X * scale.X * 0.5f;
        // Plane y is world Z: size 4 at Z scale 0.5 gives a half extent of 1.
        var halfZ = _size.Z * scale.Y * 0.5f;
        if (halfX < MinExtent || halfZ < MinExtent) return null;
        return PolygonTools.CreateRectangle(halfX, halfZ, offset, angle);
    }
}
