/*
 * Checks the helpers that turn or rescale the velocity of a Rigidbody, on a body made in a
 * headless engine. Each theory sets a starting velocity through Body, calls a helper and compares
 * the result by distance, which leaves room for float rounding. The rows start with zero height
 * and expect zero height back, so speed here is the length in the XZ plane.
 */
using System.Numerics;
using Driftwell.Engine;
using OrvoUtils.Extensions;

namespace Driftwell.Toolkit.Tests.Extensions;

public sealed class BodyExtensionsTests
{
    /// <summary>
    /// (3, 0, 4) has speed 5, so the heading (0, 0, -2) gives (0, 0, -5): the length of the
    /// direction does not count. For (1, 7, 1) the flat heading has length sqrt(2), so speed 2
    /// gives 2 / sqrt(2) = sqrt(2) on both axes. A zero direction stops the body.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Directions3D => new()
    {
        // velocity, direction, expected velocity: same speed, new heading.
        { new(3, 0, 4), new(0, 0, -2), new(0, 0, -5) },
        { new(3, 0, 4), new(10, 0, 0), new(5, 0, 0) },
        // A body cannot climb: the height of the direction is dropped and the speed is kept.
        { new(0, 0, 2), new(1, 7, 1), new(MathF.Sqrt(2), 0, MathF.Sqrt(2)) },
        { Vector3.Zero, new(1, 0, 0), Vector3.Zero },
        { new(3, 0, 4), Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Directions3D))]
    public void ChangeDirection3D_KeepsTheSpeed_AndTakesTheHeading(Vector3 velocity, Vector3 direction, Vector3 expected)
    {
        using var host = new TestEngine();
        var body = Body(host, velocity);
        body.ChangeDirection(direction);
        AssertNear(expected, body.Velocity);
    }

    public static TheoryData<Vector3, Vector2, Vector3> Directions2D => new()
    {
        // The 2D direction's y is the sea's Z.
        { new(3, 0, 4), new(0, 1), new(0, 0, 5) },
        { new(3, 0, 4), new(-1, 0), new(-5, 0, 0) },
        { new(0, 0, -1), new(3, -4), new(0.6f, 0, -0.8f) },
        { Vector3.Zero, new(0, 1), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Directions2D))]
    public void ChangeDirection2D_MapsTheSeaDirectionOntoXAndZ(Vector3 velocity, Vector2 direction, Vector3 expected)
    {
        using var host = new TestEngine();
        var body = Body(host, velocity);
        body.ChangeDirection(direction);
        AssertNear(expected, body.Velocity);
        // GetVelocity2D has to hand back X and Z unchanged, so no tolerance is given.
        Assert.Equal(new Vector2(body.Velocity.X, body.Velocity.Z), body.GetVelocity2D());
    }

    /// <summary>
    /// (3, 4) has length 5, so magnitude 10 doubles it to (6, 8). A negative magnitude turns the
    /// body round, and a body at rest has no heading and stays at rest.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 10, 6, 8)]
    [InlineData(-6, 8, 5, -3, 4)]
    [InlineData(0, 2, -1, 0, -1)]
    [InlineData(0, 0, 7, 0, 0)]
    public void NormalizeVelocity_KeepsTheHeading_AndSetsTheSpeed(float x, float z, float magnitude, float ex, float ez)
    {
        using var host = new TestEngine();
        var body = Body(host, new Vector3(x, 0, z));
        body.NormalizeVelocity(magnitude);
        AssertNear(new Vector3(ex, 0, ez), body.Velocity);
    }

    private static Rigidbody Body(TestEngine host, Vector3 velocity)
    {
        var body = host.Engine.CreateObject("boat").AddComponent<Rigidbody>();
        body.Velocity = velocity;
        return body;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
