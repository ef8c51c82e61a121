using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// The renderers of one frame that share a mesh and a material: their world matrices, drawn with one
/// instanced call. The array only grows, so a steady scene fills it without allocating.
/// </summary>
internal sealed class RenderBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[16];

    public RenderBatch(RenderQueue owner, Mesh mesh, Material material)
    {
        Owner = owner;
        Mesh = mesh;
        Material = material;
    }

    /// <summary>The queue this batch belongs to; a renderer drawn by several queues must not mix them up.</summary>
    public RenderQueue Owner { get; }

    public Mesh Mesh { get; }

    public Material Material { get; }

    public int Count { get; private set; }

    /// <summary>World matrices (row vectors, as System.Numerics builds them) of this frame's instances.</summary>
    public ReadOnlySpan<Matrix4x4> Transforms => _transforms.AsSpan(0, Count);

    /// <summary>What a drawing back-end keeps for this batch (buffers on the GPU); the headless one keeps nothing.</summary>
    public object? BackendData { get; set; }

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 world)
    {
        if (Count == _transforms.Length) Array.Resize(ref _transforms, _transforms.Length * 2);
        _transforms[Count++] = world;
    }
}
