/*
 * Checks the Vector2 and Vector3 helpers that change one coordinate, rescale a vector to a given
 * length, or search an array for the nearest or farthest point or its distance. The searches
 * follow a tie rule that two tests pin down together: the first element wins over later ones at
 * the same distance, but among later elements the highest index wins. A search without points
 * raises an ArgumentException with a fixed message.
 */
using System.Numerics;
using OrvoUtils.Extensions;

namespace Driftwell.Toolkit.Tests.Extensions;

public sealed class VectorExtensionsTests
{
    [Fact]
    public void CoordinateEdits_ReturnCopiesWithOneCoordinateChanged()
    {
        var v2 = new Vector2(1, 2);
        Assert.Equal(new Vector2(9, 2), v2.SetX(9));
        Assert.Equal(new Vector2(1, 9), v2.SetY(9));
        Assert.Equal(new Vector2(4, 2), v2.AddX(3));
        Assert.Equal(new Vector2(1, -1), v2.AddY(-3));

        var v3 = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v3.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v3.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), v3.SetZ(9));
        Assert.Equal(new Vector3(4, 2, 3), v3.AddX(3));
        Assert.Equal(new Vector3(1, 5, 3), v3.AddY(3));
        Assert.Equal(new Vector3(1, 2, 0), v3.AddZ(-3));
        // Keeps X and Y and drops Z, unlike GetVelocity2D on a body, which takes X and Z.
        Assert.Equal(new Vector2(1, 2), v3.ToVector2());

        // Guards against a helper taking the vector by reference and editing v3 in place.
        Assert.Equal(new Vector3(1, 2, 3), v3);
    }

    [Fact]
    public void Normalize_ScalesTheUnitVector_AndAZeroVectorStaysZero()
    {
        // A length of 0.1 is still scaled up: a short vector is not taken for zero.
        Assert.Equal(new Vector2(0, 5), new Vector2(0, 0.1f).Normalize(5));
        AssertNear(new Vector2(-6, 8), new Vector2(-3, 4).Normalize(10));
        AssertNear(new Vector3(0, -3, 4), new Vector3(0, -30, 40).Normalize(5));
        // Dividing by a length of zero would give NaN, so a zero vector has to come back as it is.
        Assert.Equal(Vector2.Zero, Vector2.Zero.Normalize(3));
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalize(3));
    }

    /// <summary>
    /// Three points at distance 1 from the origin, so the nearest and the farthest are both ties.
    /// </summary>
    private static readonly Vector2[] Cross2 = [new(1, 0), new(0, 1), new(-1, 0)];

    [Fact]
    public void ClosestAndFarthest_OnTies_PickTheFirstElement()
    {
        Assert.Equal(new Vector2(1, 0), Vector2.Zero.GetClosestVector2From(Cross2));
        Assert.Equal(new Vector2(1, 0), Vector2.Zero.GetFarthestVector2From(Cross2));
        Vector3[] ring = [new(0, 0, 2), new(2, 0, 0), new(0, 2, 0)];
        Assert.Equal(new Vector3(0, 0, 2), Vector3.Zero.GetClosestVector3From(ring));
        Assert.Equal(new Vector3(0, 0, 2), Vector3.Zero.GetFarthestVector3From(ring));
    }

    [Fact]
    public void ClosestAndFarthest_AmongLaterElementsOnATie_PickTheHighestIndex()
    {
        // The first element is neither nearest nor farthest; two later ones tie for each.
        Vector2[] points = [new(3, 0), new(1, 0), new(0, 1), new(0, 5), new(-5, 0)];
        // (1, 0) and (0, 1) tie at distance 1, (0, 5) and (-5, 0) at distance 5. The results fit a
        // search that starts with element 0, walks the rest from the end and replaces its pick on
        // a strict improvement. Walking forwards would still pass the test above but return (1, 0)
        // and (0, 5) here.
        Assert.Equal(new Vector2(0, 1), Vector2.Zero.GetClosestVector2From(points));
        Assert.Equal(new Vector2(-5, 0), Vector2.Zero.GetFarthestVector2From(points));

        Vector3[] points3 = [new(3, 0, 0), new(0, 0, 1), new(0, 1, 0), new(0, 0, 5), new(5, 0, 0)];
        Assert.Equal(new Vector3(0, 1, 0), Vector3.Zero.GetClosestVector3From(points3));
        Assert.Equal(new Vector3(5, 0, 0), Vector3.Zero.GetFarthestVector3From(points3));
    }

    [Fact]
    public void ShortestAndLongestDistance_AreEuclideanFromThePoint()
    {
        var point = new Vector2(1, 1);
        // From (1, 1) the offsets are (3, 4), (0, 1) and (-6, -8), with lengths 5, 1 and 10.
        Vector2[] points = [new(4, 5), new(1, 2), new(-5, -7)];
        Assert.Equal(1f, point.GetShortestDistanceFrom(points), 1e-5f);
        Assert.Equal(10f, point.GetLongestDistanceFrom(points), 1e-5f);

        var point3 = new Vector3(1, 1, 1);
        // From (1, 1, 1) the offsets are (2, 3, 12), (0, 0, 0.5) and (0, 3, 4), with lengths
        // sqrt(157), 0.5 and 5.
        Vector3[] points3 = [new(3, 4, 13), new(1, 1, 1.5f), new(1, 4, 5)];
        Assert.Equal(0.5f, point3.GetShortestDistanceFrom(points3), 1e-5f);
        Assert.Equal(MathF.Sqrt(4 + 9 + 144), point3.GetLongestDistanceFrom(points3), 1e-4f);

        // With one point there is nothing to compare, and its distance still has to be the real
        // one: a squared distance would be 4.
        Assert.Equal(2f, Vector2.Zero.GetShortestDistanceFrom([new Vector2(0, 2)]), 1e-6f);
    }

    /// <summary>
    /// The last row passes a null array, which has to raise the same error as an empty one. An
    /// ArgumentNullException would fail the exact type check in the theory.
    /// </summary>
    public static TheoryData<string, Action> EmptySearches => new()
    {
        { "closest 2D", () => Vector2.Zero.GetClosestVector2From([]) },
        { "farthest 2D", () => Vector2.Zero.GetFarthestVector2From([]) },
        { "shortest 2D", () => Vector2.Zero.GetShortestDistanceFrom(ReadOnlySpan<Vector2>.Empty) },
        { "longest 2D", () => Vector2.Zero.GetLongestDistanceFrom(ReadOnlySpan<Vector2>.Empty) },
        { "closest 3D", () => Vector3.Zero.GetClosestVector3From([]) },
        { "farthest 3D", () => Vector3.Zero.GetFarthestVector3From([]) },
        { "shortest 3D", () => Vector3.Zero.GetShortestDistanceFrom(ReadOnlySpan<Vector3>.Empty) },
        { "longest 3D", () => Vector3.Zero.GetLongestDistanceFrom((Vector3[]?)null) },
    };

    [Theory]
    [MemberData(nameof(EmptySearches))]
    public void Searches_OnAnEmptyArray_RaiseTheEmptyArrayError(string _, Action search)
    {
        var error = Assert.Throws<ArgumentException>(search);
        // ArgumentException appends the parameter name to its message when it has one, so this
        // equality also requires that none is given.
        Assert.Equal("The vector array is empty", error.Message);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
