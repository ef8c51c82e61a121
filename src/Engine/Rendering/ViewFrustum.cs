using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// The six planes of what a camera sees, in world space, with their normals pointing inward. Culling tests
/// a bounding sphere against them: cheap, and conservative near the corners (a sphere just outside a
/// corner counts as seen, which only costs drawing it).
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Plane _near, _far, _left, _right, _top, _bottom;

    private ViewFrustum(Plane near, Plane far, Plane left, Plane right, Plane top, Plane bottom)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
    }

    public static ViewFrustum FromCamera(Camera camera)
    {
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var halfY = camera.FieldOfView * MathUtil.Deg2Rad * 0.5f;
        var halfX = MathF.Atan(MathF.Tan(halfY) * camera.Aspect);
        var (sinX, cosX) = MathF.SinCos(halfX);
        var (sinY, cosY) = MathF.SinCos(halfY);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);

        // Side planes go through the camera; in camera space a point is inside the right plane when
        // x <= z * tan(halfX), i.e. z * sin - x * cos >= 0.
        Plane Side(Vector3 viewNormal)
        {
            var n = Vector3.Transform(viewNormal, rotation);
            return new Plane(n, -Vector3.Dot(n, position));
        }

        return new ViewFrustum(
            near: new Plane(forward, -Vector3.Dot(forward, position + forward * camera.NearClip)),
            far: new Plane(-forward, Vector3.Dot(forward, position + forward * camera.FarClip)),
            left: Side(new Vector3(cosX, 0, sinX)),
            right: Side(new Vector3(-cosX, 0, sinX)),
            top: Side(new Vector3(0, -cosY, sinY)),
            bottom: Side(new Vector3(0, cosY, sinY)));
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool IntersectsSphere(Vector3 center, float radius) =>
        Distance(_near, center) >= -radius
        && Distance(_far, center) >= -radius
        && Distance(_left, center) >= -radius
        && Distance(_right, center) >= -radius
        && Distance(_top, center) >= -radius
        && Distance(_bottom, center) >= -radius;

    private static float Distance(in Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;
}
