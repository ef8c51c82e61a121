using System.Numerics;

namespace Driftwell.Engine.Tests.Rendering;

public sealed class WakeTrailTests
{
    /// <summary>Moves the trail's object <paramref name="step"/> a frame for <paramref name="frames"/> frames (a sixtieth of a second each).</summary>
    private static void Drag(TestEngine test, WakeTrail wake, Vector3 step, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            wake.Transform.Position += step;
            test.Frames(1);
        }
    }

    private static Vector4[] Points(TestEngine test, WakeTrail wake)
    {
        var points = new Vector4[WakeTrail.Capacity];
        return points[..wake.CopyTo(points, test.Engine.Time.Time)];
    }

    private static (TestEngine Test, WakeTrail Wake) Scene()
    {
        var test = new TestEngine();
        var wake = test.Engine.CreateObject("Boat").AddComponent<WakeTrail>();
        test.Frames(1);
        return (test, wake);
    }

    public static TheoryData<float, int> Speeds => new()
    {
        // units a second, points after a second of it
        { 0.5f, 0 },   // below the least speed: no wake
        { 3f, 6 },     // a point every half unit
        { 6f, 12 },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void AMovingObject_DropsAPointEveryHalfUnit_OnlyAboveTheLeastSpeed(float speed, int expected)
    {
        var (test, wake) = Scene();
        using var _ = test;
        Drag(test, wake, new Vector3(0f, 0f, speed / 60f), 60);
        Assert.InRange(Points(test, wake).Length, Math.Max(0, expected - 1), expected);
    }

    [Fact]
    public void PointsAge_AndAreGoneAfterTheirLife()
    {
        var (test, wake) = Scene();
        using var _ = test;
        Drag(test, wake, new Vector3(0.1f, 0f, 0f), 30);
        var points = Points(test, wake);
        Assert.NotEmpty(points);
        Assert.All(points, p => Assert.InRange(p.Z, 0f, 0.26f));   // at most half a second of two

        test.Seconds(wake.Life - 0.4f);
        Assert.All(Points(test, wake), p => Assert.InRange(p.Z, 0.7f, 1f));
        test.Seconds(0.5f);
        Assert.Empty(Points(test, wake));
        Assert.Equal(0, wake.Alive(test.Engine.Time.Time));
    }

    [Fact]
    public void AnObjectPutSomewhereElse_LeavesNoPointWhereItLanded()
    {
        var (test, wake) = Scene();
        using var _ = test;
        Drag(test, wake, new Vector3(0.1f, 0f, 0f), 30);
        var before = Points(test, wake).Length;
        wake.Transform.Position = new Vector3(40f, 0f, 40f);
        test.Frames(3);
        var points = Points(test, wake);
        Assert.Equal(before, points.Length);
        Assert.All(points, p => Assert.True(p.X < 5f, $"a point at ({p.X}, {p.Y}) after the jump"));
    }

    [Fact]
    public void Points_AreDroppedBehindTheObject_ByItsSternOffset()
    {
        var (test, wake) = Scene();
        using var _ = test;
        wake.SternOffset = 1f;
        // Facing +Z (no rotation) and sailing that way: the points trail one unit behind.
        Drag(test, wake, new Vector3(0f, 0f, 0.1f), 30);
        var newest = Points(test, wake)[0];
        Assert.InRange(wake.Transform.Position.Z - newest.Y, 1f, 1f + wake.Spacing + 0.11f);
    }
}
