/*
 * Checks where a WorldLabel lands on the screen by comparing its point with the one the scene's
 * tagged camera projects for the same world position. It also covers the cases without a point: a
 * label behind the camera, and a scene with no camera.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.UI;

public sealed class WorldLabelTests
{
    [Theory]
    [InlineData(0, 0, 5, true)]
    [InlineData(2, 1, 8, true)]
    [InlineData(0, 0, -3, false)] // behind the camera
    public void ScreenPoint_FollowsTheMainCameraProjection(float x, float y, float z, bool visible)
    {
        using var ui = new UiScene();
        var camera = ui.Engine.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        var popup = ui.Engine.CreateObject("popup").AddComponent<WorldLabel>();
        popup.ScreenOffset = new Vector2(0, -10);
        popup.Transform.Position = new Vector3(x, y, z);
        ui.Frames(1);

        var shown = popup.TryGetScreenPoint(out var point);

        Assert.Equal(visible, shown);
        // For a label behind the camera only the returned flag is checked, not the point.
        if (!visible) return;
        var expected = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(expected.X, point.X, 3);
        Assert.Equal(expected.Y - 10, point.Y, 3);
    }

    [Fact]
    public void WithoutACamera_TheLabelHasNoScreenPoint()
    {
        using var ui = new UiScene();
        var popup = ui.Engine.CreateObject("popup").AddComponent<WorldLabel>();

        Assert.False(popup.TryGetScreenPoint(out _));
    }
}
