/*
 * Copies what is needed to redraw one engine frame into plain values, so that BareLoop.Run can
 * draw it without the engine's scene. Take walks the renderers under every root object, then reads
 * the main camera and main light, both of which must exist. Everything stays in the engine's
 * left-handed space, and the bare loop does the mirroring. Visible alone is filled in later, by
 * that loop.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Bench.Game;

/// <summary>
/// What the game's frame drew, frozen: every active mesh renderer with its world matrix and colour, the
/// camera and the light. The bare loop draws exactly this.
/// </summary>
internal sealed class SceneSnapshot
{
    /// <summary>
    /// Centre and Radius form a world-space sphere used for culling; World places the mesh itself.
    /// </summary>
    public readonly record struct Item(Mesh Mesh, Color Color, bool Unlit, Matrix4x4 World, Vector3 Centre, float Radius);

    public List<Item> Items { get; } = new();

    public Vector3 CameraPosition { get; private set; }

    public Quaternion CameraRotation { get; private set; }

    public float FieldOfView { get; private set; }

    public float Near { get; private set; }

    public float Far { get; private set; }

    public Color Background { get; private set; }

    public Vector3 LightDirection { get; private set; }

    public Vector3 LightColor { get; private set; }

    public Vector3 Ambient { get; private set; }

    /// <summary>How many items the bare loop's culling keeps.</summary>
    public int Visible { get; set; }

    public static SceneSnapshot Take(GameEngine engine)
    {
        var s = new SceneSnapshot();
        var renderers = new List<MeshRenderer>();
        foreach (var root in engine.Scene.RootObjects) root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            // Later code reads the mesh and material without null checks, so incomplete renderers
            // are dropped here.
            if (!r.IsActiveAndEnabled || r.Mesh is null || r.Material is null) continue;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(r.Mesh.Bounds.Center, world);
            var scale = r.Transform.LossyScale;
            // The largest absolute axis scale keeps the sphere big enough under uneven or mirrored
            // scaling: radius 0.5 at scale (1, -3, 2) becomes 1.5.
            var radius = r.Mesh.BoundingRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            s.Items.Add(new Item(r.Mesh, r.Material.Color, r.Material.Unlit, world, centre, radius));
        }
        var camera = engine.MainCamera!;
        s.CameraPosition = camera.Transform.Position;
        s.CameraRotation = camera.Transform.Rotation;
        s.FieldOfView = camera.FieldOfView;
        s.Near = camera.NearClip;
        s.Far = camera.FarClip;
        s.Background = camera.BackgroundColor;
        var light = engine.MainLight!;
        s.LightDirection = light.Direction;
        // Intensity is folded into the colour, since the shader has no uniform for it: 0.5 at
        // intensity 2 becomes 1. Ambient below is taken unscaled.
        s.LightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        s.Ambient = new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B);
        return s;
    }
}
