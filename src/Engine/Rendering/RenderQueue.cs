using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// Sorts the scene's renderers, once per frame, into batches by mesh and material, leaving out what the
/// camera cannot see. It touches no native code, so the headless back-end can run it and tests can look
/// at its decisions. Nothing is allocated once every batch has grown to the scene's size.
/// </summary>
internal sealed class RenderQueue
{
    private readonly Dictionary<(Mesh, Material), RenderBatch> _byKey = new();
    private readonly List<RenderBatch> _batches = new();

    /// <summary>Every batch ever made, including empty ones of this frame.</summary>
    public IReadOnlyList<RenderBatch> Batches => _batches;

    /// <summary>Renderers drawn in the last build.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>Renderers left out by culling in the last build.</summary>
    public int CulledCount { get; private set; }

    public void Build(GameEngine engine, Camera camera) => Build(engine.Renderers, ViewFrustum.FromCamera(camera));

    public void Build(List<MeshRenderer> renderers, in ViewFrustum frustum)
    {
        for (var i = 0; i < _batches.Count; i++) _batches[i].Clear();
        var visible = 0;
        var culled = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            var material = renderer.Material;
            if (mesh is null || material is null || !renderer.IsActiveAndEnabled) continue;

            var world = WorldMatrix(renderer.Transform);
            if (!frustum.IntersectsSphere(Vector3.Transform(mesh.Bounds.Center, world), mesh.BoundingRadius * MaxScale(world)))
            {
                culled++;
                continue;
            }

            var batch = renderer.LastBatch;
            if (batch is null || !ReferenceEquals(batch.Owner, this) || !ReferenceEquals(batch.Mesh, mesh) || !ReferenceEquals(batch.Material, material))
            {
                batch = BatchFor(mesh, material);
                renderer.LastBatch = batch;
            }
            batch.Add(world);
            visible++;
        }
        VisibleCount = visible;
        CulledCount = culled;
    }

    /// <summary>The batch of a mesh and a material this frame, or null when nothing of that pair is drawn.</summary>
    public RenderBatch? Find(Mesh mesh, Material material) =>
        _byKey.TryGetValue((mesh, material), out var batch) && batch.Count > 0 ? batch : null;

    private RenderBatch BatchFor(Mesh mesh, Material material)
    {
        if (!_byKey.TryGetValue((mesh, material), out var batch))
        {
            batch = new RenderBatch(this, mesh, material);
            _byKey.Add((mesh, material), batch);
            _batches.Add(batch);
        }
        return batch;
    }

    /// <summary>
    /// The same matrix as <see cref="Transform.LocalToWorld"/>, built from rows instead of three matrix
    /// products: scale, rotate and move compose into a rotation matrix with scaled rows and a translation.
    /// </summary>
    internal static Matrix4x4 WorldMatrix(Transform transform)
    {
        var scale = transform.LocalScale;
        var m = Matrix4x4.CreateFromQuaternion(transform.LocalRotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.Translation = transform.LocalPosition;
        var parent = transform.Parent;
        return parent is null ? m : m * WorldMatrix(parent);
    }

    // The longest axis of the matrix's scale: the bounding sphere must hold the mesh however it is stretched.
    private static float MaxScale(in Matrix4x4 m)
    {
        var x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
