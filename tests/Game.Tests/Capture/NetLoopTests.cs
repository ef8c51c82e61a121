using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.Capture;

public class NetLoopTests
{
    private static Vector3 P(float x, float z) => new(x, 0f, z);

    // A "C" open to +X: concave, so a ray from inside the notch crosses the loop twice.
    private static readonly Vector3[] CShape =
    [
        P(0, 0), P(4, 0), P(4, 1), P(1, 1), P(1, 3), P(4, 3), P(4, 4), P(0, 4),
    ];

    public static TheoryData<float, float, bool> CShapePoints => new()
    {
        { 0.5f, 2f, true },    // in the spine
        { 2.5f, 0.5f, true },  // in the lower arm
        { 2.5f, 2f, false },   // in the notch
        { 5f, 2f, false },     // right of everything
        { -1f, 2f, false },    // left of everything
        { 2f, 5f, false },     // above
        { 0.5f, 4f, true },    // on the top edge: z <= the edge's z counts
        { 0.5f, 0f, false },   // on the bottom edge: z > the edge's z does not
    };

    [Theory]
    [MemberData(nameof(CShapePoints))]
    public void IsPointInBounds_FollowsTheEvenOddRule(float x, float z, bool inside)
    {
        Assert.Equal(inside, PlayerController.IsPointInBounds(CShape, P(x, z)));
        Assert.Equal(inside, new NetLoopArea(CShape).Contains(P(x, z)));
    }

    [Fact]
    public void IsPointInBounds_IgnoresHeight()
    {
        Assert.True(PlayerController.IsPointInBounds(CShape, new Vector3(0.5f, 40f, 2f)));
    }

    [Fact]
    public void FewerThanThreePositions_EncloseNothing()
    {
        Assert.False(PlayerController.IsPointInBounds([], P(0, 0)));
        Assert.False(PlayerController.IsPointInBounds([P(0, 0)], P(0, 0)));
        Assert.False(PlayerController.IsPointInBounds([P(-1, -1), P(1, 1)], P(0, 0)));
        Assert.False(new NetLoopArea([]).Contains(P(0, 0)));
        Assert.False(new NetLoopArea([P(-1, -1), P(1, 1)]).Contains(P(0, 0)));
    }

    [Fact]
    public void BoxPrefilter_AnswersExactlyAsThePlainTest_NearTheBoxAndOnTheLoopsOwnPoints()
    {
        var random = new EngineRandom(99);
        for (var loop = 0; loop < 40; loop++)
        {
            // A wobbly loop far from the origin, where float rounding of the crossing point is largest.
            var centre = new Vector2(random.Range(-5000f, 5000f), random.Range(-5000f, 5000f));
            var n = random.Range(3, 60);
            var bounds = new Vector3[n];
            for (var i = 0; i < n; i++)
            {
                var a = i * 2f * MathF.PI / n;
                var r = random.Range(1f, 30f);
                bounds[i] = P(centre.X + r * MathF.Cos(a), centre.Y + r * MathF.Sin(a));
            }
            var area = new NetLoopArea(bounds);
            float minX = bounds.Min(b => b.X), maxX = bounds.Max(b => b.X);
            float minZ = bounds.Min(b => b.Z), maxZ = bounds.Max(b => b.Z);

            var points = new List<Vector3>(bounds);
            foreach (var b in bounds)
            {
                points.Add(P(minX, b.Z));
                points.Add(P(maxX, b.Z));
                points.Add(P(MathF.BitDecrement(minX), b.Z));
                points.Add(P(MathF.BitIncrement(maxX), b.Z));
                points.Add(P(b.X, MathF.BitIncrement(minZ)));
                points.Add(P(b.X, maxZ));
            }
            for (var i = 0; i < 400; i++)
                points.Add(P(random.Range(minX - 5f, maxX + 5f), random.Range(minZ - 5f, maxZ + 5f)));

            foreach (var p in points)
                Assert.Equal(NetLoop.Contains(bounds, p), area.Contains(p));
        }
    }
}
