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

    /// <summary>World to camera space (row vectors: view = world * matrix), the same as <see cref="WorldToView"/>.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space (row vectors). Clip W is the distance in front of the camera and NDC Z runs
    /// from -1 at the near plane to 1 at the far one, as OpenGL expects. Because the camera space keeps
    /// +Z forward, the projection carries the left-handed world straight onto the screen: no axis is
    /// mirrored, and X/W, Y/W are exactly what <see cref="WorldToScreenPoint"/> turns into pixels.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            var near = NearClip;
            var far = FarClip;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (far - near), 1,
                0, 0, -2f * far * near / (far - near), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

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
