/*
 * Checks that the camera's view-projection matrix, used for drawing, agrees with
 * WorldToScreenPoint, used for locating things on screen, and that it spans the expected depth
 * range. Both tests transform a point by the matrix and divide by W to get normalized coordinates.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    public static TheoryData<Vector3, Vector3, float, Vector3> Cases => new()
    {
        // camera position, look direction, field of view, world point
        { new Vector3(0, 10, -8), new Vector3(0, -10, 8), 60f, new Vector3(4, 2, 5) },
        { new Vector3(0, 10, -8), new Vector3(0, -10, 8), 60f, new Vector3(-3, 0, 0) },
        { new Vector3(5, 1, 5), new Vector3(-1, 0, 0), 40f, new Vector3(-2, 3, 6) },
        { Vector3.Zero, Vector3.UnitZ, 90f, new Vector3(0.5f, -0.25f, 2) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ViewProjection_LandsOnTheSamePixelAsWorldToScreenPoint(Vector3 position, Vector3 look, float fov, Vector3 world)
    {
        using var t = new TestEngine();
        var obj = t.Engine.CreateObject("camera");
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        obj.Transform.SetPositionAndRotation(position, MathUtil.LookRotation(look));

        var clip = Vector4.Transform(new Vector4(world, 1), camera.ViewProjectionMatrix);
        var screen = camera.WorldToScreenPoint(world);
        // Window pixels count down from the top; GL's viewport counts up from the bottom.
        var x = (clip.X / clip.W + 1f) * 0.5f * t.Engine.ScreenWidth;
        var y = (1f - clip.Y / clip.W) * 0.5f * t.Engine.ScreenHeight;
        Assert.Equal(screen.X, x, 2);
        Assert.Equal(screen.Y, y, 2);
        // Clip W is the distance along the view direction before the divide, and
        // WorldToScreenPoint must report that same depth in Z.
        Assert.Equal(screen.Z, clip.W, 3);
    }

    /// <summary>
    /// Uses a camera left at its defaults, at the origin and looking along +Z, so the point's Z is
    /// its depth. The near plane at 0.3 must map to -1 and the far plane at 1000 to 1, which is
    /// GL's range and not the 0 to 1 of System.Numerics' own projection helpers.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void ViewProjection_MapsTheClipPlanesToTheEndsOfTheDepthRange(float distance, float ndcZ)
    {
        using var t = new TestEngine();
        var camera = t.Engine.CreateObject("camera").AddComponent<Camera>();
        var clip = Vector4.Transform(new Vector4(0, 0, distance, 1), camera.ViewProjectionMatrix);
        Assert.Equal(ndcZ, clip.Z / clip.W, 3);
    }
}
