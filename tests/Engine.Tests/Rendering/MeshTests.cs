/*
 * Holds the built-in primitives to the engine's rules for size, centring, unit normals and
 * winding, and the Mesh constructor to refusing inconsistent arrays. The theories take shape names
 * from Primitives and turn them into meshes through Primitive. Winding is checked twice: on the
 * raw geometry, and for the box on screen, with its corners projected through a camera by Ndc. A
 * change of winding order has to satisfy both.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Two theories run over these names. A new one needs an arm in Primitive, and "Plane" and
    /// "Cylinder" are also compared as text inside the tests.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "Box", "Plane", "Sphere", "Cylinder" };

    private static Mesh Primitive(string name) => name switch
    {
        "Box" => Mesh.Box(),
        "Plane" => Mesh.Plane(),
        "Sphere" => Mesh.Sphere(),
        "Cylinder" => Mesh.Cylinder(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_IsUnitSizedAndCentred(string name)
    {
        var mesh = Primitive(name);
        // Extents are half sizes: a unit shape reaches 0.5 from its centre, and the plane lies
        // flat in XZ without height.
        var expected = name == "Plane" ? new Vector3(0.5f, 0, 0.5f) : new Vector3(0.5f);
        // Round shapes are polygons: between their corners they fall a little short of the full radius.
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 0.03f, $"centre {mesh.Bounds.Center}");
        var extents = mesh.Bounds.Extents;
        // Falling a little short passes, sticking out does not: extents (0.48, 0.5, 0.48) are
        // about 0.028 off and pass, (0.51, 0.5, 0.5) fail.
        Assert.True(Vector3.Distance(expected, extents) < 0.05f && extents.X <= 0.5001f && extents.Y <= 0.5001f && extents.Z <= 0.5001f, $"extents {extents}");
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_WindsEveryTriangleClockwiseSeenFromOutside(string name)
    {
        // Left-handed world: a face seen from outside goes clockwise, so the right-hand normal of the
        // winding points inward. A wrongly wound face would be culled by the window back-end.
        var mesh = Primitive(name);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = p[idx[i]];
            var b = p[idx[i + 1]];
            var c = p[idx[i + 2]];
            var winding = Vector3.Cross(b - a, c - a);
            // The solid shapes are convex around the origin, so a triangle's centroid points
            // outwards. The plane's centroids lie in the plane itself and would give a dot product
            // of zero, hence the fixed up direction.
            var outward = name == "Plane" ? Vector3.UnitY : (a + b + c) / 3f;
            if (name == "Cylinder" && MathF.Abs(winding.Y) < 1e-4f) outward.Y = 0; // side faces point out sideways
            Assert.True(Vector3.Dot(winding, outward) < 0, $"{name} triangle {i / 3} winds counter-clockwise seen from outside.");
        }
    }

    [Fact]
    public void Box_FacesTurnedToTheCamera_AreCounterClockwiseOnScreen()
    {
        // What OpenGL keeps with back-face culling: counter-clockwise in normalised device coordinates.
        using var t = new TestEngine();
        var cameraObject = t.Engine.CreateObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(2, 3, -4);
        cameraObject.Transform.Rotation = MathUtil.LookRotation(-cameraObject.Transform.Position);
        var mesh = Mesh.Box();
        var vp = camera.ViewProjectionMatrix;
        var (front, back) = (0, 0);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // The first corner's normal stands for the whole triangle. For the +X face the product
            // is 2 - 0.5 = 1.5, so it faces the camera; for the -X face it is -(2 + 0.5) = -2.5.
            var facesCamera = Vector3.Dot(mesh.Normals[mesh.Indices[i]], cameraObject.Transform.Position - a) > 0;
            var (na, nb, nc) = (Ndc(a, vp), Ndc(b, vp), Ndc(c, vp));
            // Twice the triangle's area, positive when counter-clockwise with Y up: (0,0), (1,0),
            // (0,1) gives 1.
            var signedArea = (nb.X - na.X) * (nc.Y - na.Y) - (nb.Y - na.Y) * (nc.X - na.X);
            Assert.Equal(facesCamera, signedArea > 0);
            if (facesCamera) front++; else back++;
        }
        Assert.Equal(6, front); // three faces of a box seen from a corner
        Assert.Equal(6, back);
    }

    /// <summary>
    /// The last three rows break one rule each: as many normals as positions, indices in threes,
    /// and indices below the vertex count (3 is too high when 0 to 2 exist).
    /// </summary>
    public static TheoryData<string, Vector3[], Vector3[], ushort[]> BadMeshes => new()
    {
        { "no vertices", [], [], [0, 0, 0] },
        { "a normal missing", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2] },
        { "half a triangle", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1] },
        { "index past the end", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 3] },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void Constructor_RejectsInconsistentData(string _, Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        var e = Assert.Throws<ArgumentException>(() => new Mesh("bad", positions, normals, indices));
        Assert.Contains("'bad'", e.Message);
    }

    private static Vector2 Ndc(Vector3 world, Matrix4x4 viewProjection)
    {
        // W is 1 so that the matrix's translation applies. The divide below needs a W other than
        // zero, which holds for points in front of the camera.
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }
}
