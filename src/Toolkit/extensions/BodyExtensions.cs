using System.Numerics;
using Driftwell.Engine;

namespace OrvoUtils.Extensions;

/// <summary>
/// Heading and speed changes for physics bodies.
/// </summary>
/// <remarks>
/// The engine has one kind of body, moving on the sea (the X-Z plane); its velocity is a
/// <see cref="Vector3"/> whose Y is always 0. The 3D forms take world directions as <see cref="Vector3"/>;
/// the 2D forms take sea directions as <see cref="Vector2"/>, whose x is world X and whose y is world Z.
/// A body cannot move up or down, so the height of a 3D direction is dropped before it is made a unit
/// vector: the speed is then kept exactly. <see cref="NormalizeVelocity"/> serves both: with no vector
/// argument the two forms would be the same operation.
/// A zero direction (or a body at rest) has no heading and gives a velocity of zero.
/// </remarks>
public static class BodyExtensions
{
    /// <summary>Sets the velocity to the unit vector of <paramref name="direction"/> times the current speed.</summary>
    public static void ChangeDirection(this Rigidbody body, Vector3 direction)
    {
        ArgumentNullException.ThrowIfNull(body);
        var speed = body.Velocity.Length();
        body.Velocity = VectorExtensions.Unit(new Vector3(direction.X, 0f, direction.Z)) * speed;
    }

    /// <summary>
    /// Sets the velocity to the unit vector of the sea direction <paramref name="direction"/> (x along X,
    /// y along Z) times the current speed.
    /// </summary>
    public static void ChangeDirection(this Rigidbody body, Vector2 direction) =>
        body.ChangeDirection(new Vector3(direction.X, 0f, direction.Y));

    /// <summary>Sets the velocity to its own unit vector times <paramref name="magnitude"/>: same heading, new speed.</summary>
    public static void NormalizeVelocity(this Rigidbody body, float magnitude)
    {
        ArgumentNullException.ThrowIfNull(body);
        body.Velocity = VectorExtensions.Unit(body.Velocity) * magnitude;
    }

    /// <summary>The body's velocity as a sea vector (x from X, y from Z), the form the 2D helpers use.</summary>
    public static Vector2 GetVelocity2D(this Rigidbody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var v = body.Velocity;
        return new Vector2(v.X, v.Z);
    }
}
