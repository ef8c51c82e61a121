using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Driftwell.Engine;

/// <summary>
/// The mapping between the world and the physics plane: world X is physics x, world Z is physics y, and
/// a heading about +Y (positive turns +Z toward +X) is the body angle with the opposite sign, because the
/// plane seen from above with Z up the page has +X to the right of +Z, where a counter-clockwise body
/// angle would turn toward -X.
/// </summary>
internal static class PhysicsMath
{
    public static AVector2 ToPlane(Vector3 v) => new(v.X, v.Z);

    public static Vector3 ToWorld(AVector2 v, float y) => new(v.X, y, v.Y);

    public static float AngleFromRotation(Quaternion rotation) => -MathUtil.HeadingDegrees(rotation) * MathUtil.Deg2Rad;

    public static Quaternion RotationFromAngle(float angle) => MathUtil.FromHeading(-angle * MathUtil.Rad2Deg);

    /// <summary>Turns a plane vector by a body angle (counter-clockwise in the plane).</summary>
    public static AVector2 Rotate(AVector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new AVector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Heading rate in degrees per second about +Y to body angular velocity in radians per second.</summary>
    public static float ToAngularVelocity(float degreesPerSecond) => -degreesPerSecond * MathUtil.Deg2Rad;

    public static float FromAngularVelocity(float radiansPerSecond) => -radiansPerSecond * MathUtil.Rad2Deg;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
