using System.Numerics;

namespace OrvoUtils.Extensions;

/// <summary>
/// Coordinate edits, scaled unit vectors and nearest/farthest searches for 2D and 3D vectors. Vectors are
/// values: every operation returns a new vector and leaves its input alone.
/// </summary>
public static partial class VectorExtensions
{
    public static Vector2 SetX(this Vector2 v, float x) => new(x, v.Y);

    public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);

    public static Vector2 AddX(this Vector2 v, float x) => new(v.X + x, v.Y);

    public static Vector2 AddY(this Vector2 v, float y) => new(v.X, v.Y + y);

    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector3 AddX(this Vector3 v, float x) => new(v.X + x, v.Y, v.Z);

    public static Vector3 AddY(this Vector3 v, float y) => new(v.X, v.Y + y, v.Z);

    public static Vector3 AddZ(this Vector3 v, float z) => new(v.X, v.Y, v.Z + z);

    /// <summary>The vector without its z.</summary>
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The unit vector of <paramref name="v"/> times <paramref name="magnitude"/>. A zero (or vanishingly
    /// short) vector has no direction and gives zero rather than a vector of NaNs.
    /// </summary>
    public static Vector2 Normalize(this Vector2 v, float magnitude) => Unit(v) * magnitude;

    /// <inheritdoc cref="Normalize(Vector2, float)"/>
    public static Vector3 Normalize(this Vector3 v, float magnitude) => Unit(v) * magnitude;

    internal const float MinLengthSquared = 1e-10f;

    internal static Vector2 Unit(Vector2 v)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared < MinLengthSquared ? Vector2.Zero : v / MathF.Sqrt(lengthSquared);
    }

    internal static Vector3 Unit(Vector3 v)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared < MinLengthSquared ? Vector3.Zero : v / MathF.Sqrt(lengthSquared);
    }
}
