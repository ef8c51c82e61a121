using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// The unit primitives the scene is built from. They are shared (one instance per kind and detail), so
/// every renderer of a kind lands in the same instanced batch, and they keep few triangles because the
/// desktop build may draw with a software rasteriser.
/// </summary>
public sealed partial class Mesh
{
    private static readonly Lazy<Mesh> SharedBox = new(CreateBox);
    private static readonly Lazy<Mesh> SharedPlane = new(CreatePlane);
    private static readonly Lazy<Mesh> SharedSphere = new(() => CreateSphere(10, 6));
    private static readonly Lazy<Mesh> SharedCylinder = new(() => CreateCylinder(12));

    /// <summary>A cube of side 1 centred on the origin: 24 vertices, 12 triangles.</summary>
    public static Mesh Box() => SharedBox.Value;

    /// <summary>A 1 x 1 square in the X-Z plane facing +Y: 4 vertices, 2 triangles.</summary>
    public static Mesh Plane() => SharedPlane.Value;

    /// <summary>A sphere of diameter 1 with smooth normals: 10 segments by 6 rings.</summary>
    public static Mesh Sphere() => SharedSphere.Value;

    /// <summary>A cylinder of diameter 1 and height 1 along Y, centred on the origin: 12 sides.</summary>
    public static Mesh Cylinder() => SharedCylinder.Value;

    /// <summary>A sphere with a chosen detail (segments around, rings from pole to pole).</summary>
    public static Mesh Sphere(int segments, int rings)
    {
        if (segments == 10 && rings == 6) return SharedSphere.Value;
        return CreateSphere(segments, rings);
    }

    private static Mesh CreateBox()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two directions spanning the face, so the corners go round its edge in order.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var a0 = b.Vertex(c + (-u - v) * 0.5f, n);
            var a1 = b.Vertex(c + (u - v) * 0.5f, n);
            var a2 = b.Vertex(c + (u + v) * 0.5f, n);
            var a3 = b.Vertex(c + (-u + v) * 0.5f, n);
            b.Quad(a0, a1, a2, a3, n);
        }
        return b.Build("Box");
    }

    private static Mesh CreatePlane()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        var a0 = b.Vertex(new Vector3(-0.5f, 0, -0.5f), up);
        var a1 = b.Vertex(new Vector3(0.5f, 0, -0.5f), up);
        var a2 = b.Vertex(new Vector3(0.5f, 0, 0.5f), up);
        var a3 = b.Vertex(new Vector3(-0.5f, 0, 0.5f), up);
        b.Quad(a0, a1, a2, a3, up);
        return b.Build("Plane");
    }

    private static Mesh CreateSphere(int segments, int rings)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A sphere needs at least 3 segments.");
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), rings, "A sphere needs at least 2 rings.");
        var b = new MeshBuilder();
        var top = b.Vertex(new Vector3(0, 0.5f, 0), Vector3.UnitY);
        var ringStart = b.VertexCount;
        for (var r = 1; r < rings; r++)
        {
            var polar = MathF.PI * r / rings;
            for (var s = 0; s < segments; s++)
            {
                var azimuth = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                b.Vertex(n * 0.5f, n);
            }
        }
        var bottom = b.Vertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY);

        ushort At(int ring, int s) => (ushort)(ringStart + ring * segments + (s % segments));
        for (var s = 0; s < segments; s++)
        {
            b.Triangle(top, At(0, s), At(0, s + 1), Vector3.UnitY);
            b.Triangle(bottom, At(rings - 2, s + 1), At(rings - 2, s), -Vector3.UnitY);
            for (var r = 0; r < rings - 2; r++)
            {
                var outward = Vector3.Normalize(QuadMiddle(b, At(r, s), At(r + 1, s + 1)));
                b.Quad(At(r, s), At(r, s + 1), At(r + 1, s + 1), At(r + 1, s), outward);
            }
        }
        return b.Build(segments == 10 && rings == 6 ? "Sphere" : $"Sphere{segments}x{rings}");
    }

    // The middle of a sphere quad points outward from the centre.
    private static Vector3 QuadMiddle(MeshBuilder b, ushort a, ushort c) => b.PositionOf(a) + b.PositionOf(c);

    private static Mesh CreateCylinder(int sides)
    {
        var b = new MeshBuilder();
        var sideStart = b.VertexCount;
        for (var s = 0; s < sides; s++)
        {
            var angle = 2 * MathF.PI * s / sides;
            var n = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            b.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
            b.Vertex(n * 0.5f - new Vector3(0, 0.5f, 0), n);
        }
        for (var s = 0; s < sides; s++)
        {
            var next = (s + 1) % sides;
            var outward = b.PositionOf((ushort)(sideStart + 2 * s)) + b.PositionOf((ushort)(sideStart + 2 * next));
            outward.Y = 0;
            b.Quad((ushort)(sideStart + 2 * s), (ushort)(sideStart + 2 * next), (ushort)(sideStart + 2 * next + 1), (ushort)(sideStart + 2 * s + 1), outward);
        }
        foreach (var y in (ReadOnlySpan<float>)[0.5f, -0.5f])
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            var capStart = b.VertexCount;
            for (var s = 0; s < sides; s++)
            {
                var angle = 2 * MathF.PI * s / sides;
                b.Vertex(new Vector3(MathF.Cos(angle) * 0.5f, y, MathF.Sin(angle) * 0.5f), n);
            }
            // A fan from the first rim vertex: no centre vertex needed.
            for (var s = 1; s < sides - 1; s++)
                b.Triangle((ushort)capStart, (ushort)(capStart + s), (ushort)(capStart + s + 1), n);
        }
        return b.Build("Cylinder");
    }
}
