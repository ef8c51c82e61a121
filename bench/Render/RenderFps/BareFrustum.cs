using System.Numerics;

namespace Driftwell.Bench.Render;

/// <summary>
/// The peers' view culling, as a plain Raylib program would write it: the six planes taken from the
/// camera's view-projection matrix (Gribb and Hartmann), and a bounding sphere kept when it is not wholly
/// outside any of them. It is the same test the engine's render queue makes, so every loop draws the
/// same boxes; the planes come from Raylib's own camera numbers (right-handed, near 0.01, far 1000).
/// </summary>
internal readonly struct BareFrustum
{
    private readonly Plane[] _planes;

    public BareFrustum(Vector3 position, Vector3 target, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        // Row vectors, as System.Numerics builds them: clip = world * view * projection, depth 0..w.
        var m = Matrix4x4.CreateLookAt(position, target, up)
            * Matrix4x4.CreatePerspectiveFieldOfView(fovYDegrees * MathF.PI / 180f, aspect, near, far);
        _planes =
        [
            Plane.Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41)), // left
            Plane.Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41)), // right
            Plane.Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42)), // bottom
            Plane.Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42)), // top
            Plane.Normalize(new Plane(m.M13, m.M23, m.M33, m.M43)), // near
            Plane.Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43)), // far
        ];
    }

    public bool Sees(Vector3 centre, float radius)
    {
        foreach (var plane in _planes)
            if (Plane.DotCoordinate(plane, centre) < -radius) return false;
        return true;
    }
}
