/*
 * Finds which vector in a span lies nearest to or farthest from a point, in 2D and 3D. The public
 * methods leave the choice to the Search overload for their vector type, which returns an index.
 * They then use that index to read the element or, in the distance forms, to measure its distance
 * again. No state is kept between calls.
 */
using System.Numerics;

namespace OrvoUtils.Extensions;

/// <summary>
/// Nearest and farthest searches. The first element is the starting candidate; the others are visited
/// from the last back to the second and win only when strictly nearer (or farther). So on equal
/// distances the first element wins, and among the others the one with the highest index.
/// </summary>
public static partial class VectorExtensions
{
    internal const string EmptyArrayMessage = "The vector array is empty";

    public static Vector2 GetClosestVector2From(this Vector2 point, ReadOnlySpan<Vector2> vectors) =>
        vectors[Search(point, vectors, farthest: false)];

    public static Vector2 GetFarthestVector2From(this Vector2 point, ReadOnlySpan<Vector2> vectors) =>
        vectors[Search(point, vectors, farthest: true)];

    public static Vector3 GetClosestVector3From(this Vector3 point, ReadOnlySpan<Vector3> vectors) =>
        vectors[Search(point, vectors, farthest: false)];

    public static Vector3 GetFarthestVector3From(this Vector3 point, ReadOnlySpan<Vector3> vectors) =>
        vectors[Search(point, vectors, farthest: true)];

    public static float GetShortestDistanceFrom(this Vector2 point, ReadOnlySpan<Vector2> vectors) =>
        Vector2.Distance(point, vectors[Search(point, vectors, farthest: false)]);

    public static float GetLongestDistanceFrom(this Vector2 point, ReadOnlySpan<Vector2> vectors) =>
        Vector2.Distance(point, vectors[Search(point, vectors, farthest: true)]);

    public static float GetShortestDistanceFrom(this Vector3 point, ReadOnlySpan<Vector3> vectors) =>
        Vector3.Distance(point, vectors[Search(point, vectors, farthest: false)]);

    public static float GetLongestDistanceFrom(this Vector3 point, ReadOnlySpan<Vector3> vectors) =>
        Vector3.Distance(point, vectors[Search(point, vectors, farthest: true)]);

    /// <summary>
    /// From (0, 0) over (3, 0), (1, 0), (0, 1), the nearest search starts at index 0 with distance
    /// 3, takes index 2 with 1, rejects index 1 because 1 is not below 1, and returns 2.
    /// </summary>
    private static int Search(Vector2 point, ReadOnlySpan<Vector2> vectors, bool farthest)
    {
        // Must come before the read of element 0, which would otherwise fail with an index error
        // instead of this message.
        if (vectors.IsEmpty) throw new ArgumentException(EmptyArrayMessage);
        var best = 0;
        var bestDistance = Vector2.Distance(point, vectors[0]);
        for (var i = vectors.Length - 1; i >= 1; i--)
        {
            var distance = Vector2.Distance(point, vectors[i]);
            // Both comparisons are false for NaN, so a later element at a NaN distance is passed
            // over, while one at index 0 stays the winner.
            if (farthest ? distance > bestDistance : distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// Repeats the 2D walk with 3D distances; change the tie rule or the empty check in both
    /// overloads, or 2D and 3D results will differ.
    /// </summary>
    private static int Search(Vector3 point, ReadOnlySpan<Vector3> vectors, bool farthest)
    {
        if (vectors.IsEmpty) throw new ArgumentException(EmptyArrayMessage);
        var best = 0;
        var bestDistance = Vector3.Distance(point, vectors[0]);
        for (var i = vectors.Length - 1; i >= 1; i--)
        {
            var distance = Vector3.Distance(point, vectors[i]);
            if (farthest ? distance > bestDistance : distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }
}
