using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Driftwell.Engine;

/// <summary>
/// Keeps a collider's <see cref="DistanceProxy"/> (the shape as the library's distance test reads it) in
/// line with its reshaped shape without a new vertex array each time: the library's constructor would
/// allocate one per reshape, and a growing or shrinking piece reshapes every step. The fields are the
/// library's own; if a later version renames them, the first use throws rather than testing stale shapes.
/// </summary>
internal static class DistanceProxies
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float RadiusOf(ref DistanceProxy proxy);

    /// <summary>Writes what the library's constructor would for <paramref name="shape"/>, reusing the array when it fits.</summary>
    public static void Refresh(ref DistanceProxy proxy, Shape shape)
    {
        ref var vertices = ref VerticesOf(ref proxy);
        switch (shape)
        {
            case CircleShape circle:
                vertices = Sized(vertices, 1);
                vertices[0] = circle.Position;
                break;
            case PolygonShape polygon:
                var corners = polygon.Vertices;
                vertices = Sized(vertices, corners.Count);
                for (var i = 0; i < corners.Count; i++) vertices[i] = corners[i];
                break;
            default:
                proxy = new DistanceProxy(shape, 0);
                return;
        }
        RadiusOf(ref proxy) = shape.Radius;
    }

    private static AVector2[] Sized(AVector2[]? vertices, int count) =>
        vertices is not null && vertices.Length == count ? vertices : new AVector2[count];
}
