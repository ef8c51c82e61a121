/*
 * Builds a circle, or resizes and moves an existing one, when the refresh before a physics step
 * finds its radius, centre or scale changed.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Driftwell.Engine;

/// <summary>A disc on the sea. Under an uneven scale the larger of the X and Z scales sets its radius.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // NaN fails the comparison and infinity the finite test; zero passes and yields no
            // shape.
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle collider's radius must be finite and not negative.");
            _radius = value;
            Invalidate();
        }
    }

    internal override Shape? CreateShape(AVector2 scale, AVector2 offset, float angle)
    {
        var radius = ScaledRadius(scale);
        if (radius < MinExtent) return null;
        return new CircleShape(radius, 1f) { Position = offset };
    }

    /// <summary>
    /// The angle goes unused because a turned disc is the same disc; the offset already carries any
    /// turn of its centre.
    /// </summary>
    internal override bool UpdateShape(Shape shape, AVector2 scale, AVector2 offset, float angle)
    {
        var radius = ScaledRadius(scale);
        if (radius < MinExtent) return false;
        var circle = (CircleShape)shape;
        circle.Radius = radius;
        circle.Position = offset;
        return true;
    }

    /// <summary>
    /// Radius 0.5 at scales 2 and 3 gives 1.5.
    /// </summary>
    private float ScaledRadius(AVector2 scale) => _radius * MathF.Max(scale.X, scale.Y);
}
