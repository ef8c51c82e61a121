namespace Driftwell.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform. A model made of several primitives is a tree
/// of objects, each with its own renderer. Renderers sharing a mesh and a material are drawn together in
/// one instanced batch, and one the main camera cannot see is skipped.
/// </summary>
public sealed class MeshRenderer : Behaviour, IIndexedItem
{
    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn with; swap it for another shared material to change the look.</summary>
    public Material? Material { get; set; }

    /// <summary>Position in the engine's renderer list, for removal without a search.</summary>
    int IIndexedItem.ListIndex { get; set; } = -1;

    /// <summary>The batch this renderer went into last frame, reused while its mesh and material stay.</summary>
    internal RenderBatch? LastBatch;

    internal override void OnAttached() => Engine.RegisterRenderer(this);

    internal override void OnDetached() => Engine.UnregisterRenderer(this);
}
