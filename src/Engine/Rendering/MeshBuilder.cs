using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// Collects vertices and triangles for the primitive meshes. Triangles are given with the outward
/// direction of their face, and wound here so that they are clockwise seen from outside.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    public Vector3 PositionOf(ushort index) => _positions[index];

    public ushort Vertex(Vector3 position, Vector3 normal)
    {
        _positions.Add(position);
        _normals.Add(normal);
        return (ushort)(_positions.Count - 1);
    }

    public void Triangle(ushort a, ushort b, ushort c, Vector3 outward)
    {
        var pa = _positions[a];
        var winding = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        // Clockwise from outside means the right-hand-rule normal points inward.
        if (Vector3.Dot(winding, outward) > 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A quad a-b-c-d (in order around its edge) as two triangles.</summary>
    public void Quad(ushort a, ushort b, ushort c, ushort d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray());
}
