using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// A perspective camera. It looks along its object's +Z with +Y up and +X to the right of the screen;
/// screen coordinates are pixels with the origin at the top left.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>The colour the frame is cleared to.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.44f, 0.62f);

    internal override void OnAttached() => Engine.RegisterCamera(this);

    internal override void OnDetached() => Engine.UnregisterCamera(this);

    public float Aspect => Engine.ScreenHeight == 0 ? 1f : (float)Engine.ScreenWidth / Engine.ScreenHeight;

    /// <summary>A world point in camera space: +X right, +Y up, +Z the distance in front of the camera.</summary>
    public Vector3 WorldToView(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Projects a world point to screen pixels (origin top left); Z is the distance in front of the camera,
    /// negative for points behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToView(world);
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var depth = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        var ndcX = v.X / (depth * tanHalf * Aspect);
        var ndcY = v.Y / (depth * tanHalf);
        return new Vector3(
            (ndcX + 1f) * 0.5f * Engine.ScreenWidth,
            (1f - ndcY) * 0.5f * Engine.ScreenHeight,
            v.Z);
    }

    /// <summary>The ray from the camera through a screen pixel, as an origin and a unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var ndcX = screen.X / Engine.ScreenWidth * 2f - 1f;
        var ndcY = 1f - screen.Y / Engine.ScreenHeight * 2f;
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }
}
