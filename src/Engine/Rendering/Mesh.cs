using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// Triangles in the object's local space: positions, one normal per vertex and indices. Meshes are shared
/// between renderers and kept in managed memory; a window back-end uploads one to the GPU the first time
/// it draws it. Front faces wind clockwise seen from outside, which is what a left-handed world (+Z
/// forward) needs for the back-face culling of the window back-end.
/// </summary>
public sealed partial class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly ushort[] _indices;

    /// <summary>Builds a mesh from its vertices and triangles; the arrays are copied.</summary>
    public Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (positions.Length == 0)
            throw new ArgumentException($"Mesh '{name}' needs at least one vertex.", nameof(positions));
        if (positions.Length > ushort.MaxValue + 1)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; 16-bit indices address at most 65536.", nameof(positions));
        if (normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {normals.Length} normals; it needs one normal per vertex.", nameof(normals));
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices; triangles need a positive multiple of 3.", nameof(indices));
        foreach (var index in indices)
            if (index >= positions.Length)
                throw new ArgumentException($"Mesh '{name}' has index {index}, past its last vertex {positions.Length - 1}.", nameof(indices));

        Name = name;
        _positions = positions.ToArray();
        _normals = normals.ToArray();
        _indices = indices.ToArray();
        Bounds = Bounds.Enclosing(_positions);
        BoundingRadius = Bounds.Extents.Length();
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<ushort> Indices => _indices;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The local box around every vertex; culling tests the sphere around it.</summary>
    public Bounds Bounds { get; }

    /// <summary>Radius of the sphere around <see cref="Bounds"/>, from its centre.</summary>
    public float BoundingRadius { get; }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
