/*
 * Checks how anchors, offsets and the canvas scale turn into screen pixels. Sizes and offsets are
 * given in reference pixels of a 540 x 960 layout, while positions and screen rectangles are read
 * in window pixels. The tests vary the window size, the parent's size and the way an element gets
 * its position.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.UI;

public sealed class CanvasTests
{
    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960. At 1080 x 1920 it is 2, so the
    /// offset of -100 from the bottom edge becomes 200 px and y is 1920 - 200 = 1720.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1.0, 270, 860)]
    [InlineData(1080, 1920, 2.0, 540, 1720)]
    [InlineData(270, 480, 0.5, 135, 430)]
    [InlineData(1000, 960, 1.0, 500, 860)] // wider window: the layout area widens, the scale keeps the height
    [InlineData(540, 1920, 1.0, 270, 1820)] // taller window: the bottom anchor follows the bottom edge
    public void AnchoredElement_LandsOnScreenPixelsForTheWindowSize(int width, int height, float scale, float x, float y)
    {
        using var ui = new UiScene(width, height);
        var rect = ui.Rect("start", new Vector2(200, 80), new Vector2(0.5f, 1f), new Vector2(0, -100));
        ui.Frames(1);

        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.Equal(x, rect.Transform.Position.X, 3);
        Assert.Equal(y, rect.Transform.Position.Y, 3);
        Assert.Equal(new Vector2(200, 80) * scale, rect.ScreenRect.Size);
    }

    [Fact]
    public void ResizedWindow_MovesAnchoredElementsAndTheyStayTappable()
    {
        using var ui = new UiScene();
        var button = ui.Button("b", new Vector2(100, 60), new Vector2(1f, 0f), new Vector2(-60, 40));
        var clicks = 0;
        button.AddClickListener(() => clicks++);
        ui.Frames(1);
        Assert.Equal(new Vector3(480, 40, 0), button.Transform.Position);

        // Wider, not taller: the scale stays 1 and the right-anchored button moves to the new right edge.
        ui.Resize(1080, 960);
        ui.Frames(1);
        Assert.Equal(new Vector3(1020, 40, 0), button.Transform.Position);
        // The second tap hits the button's old place, so a single click shows that hit testing
        // moved along with the drawing.
        ui.Tap(new Vector2(1020, 40));
        ui.Tap(new Vector2(480, 40));

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The 400 x 300 panel centred on (270, 480) has its top right corner at (470, 330), and the
    /// offset (-20, 20) leads to (450, 350). After the resize the corner is (370, 430). No frame
    /// runs in between, so the child's position must be current as soon as it is read.
    /// </summary>
    [Fact]
    public void NestedAnchors_HangFromTheParentRect_AndFollowItsSize()
    {
        using var ui = new UiScene();
        var panel = ui.Rect("panel", new Vector2(400, 300), new Vector2(0.5f, 0.5f));
        var close = ui.Rect("close", new Vector2(40, 40), new Vector2(1f, 0f), new Vector2(-20, 20), panel.Transform);
        ui.Frames(1);
        Assert.Equal(new Vector3(450, 350, 0), close.Transform.Position);

        panel.Size = new Vector2(200, 100);

        Assert.Equal(new Vector3(350, 450, 0), close.Transform.Position);
    }

    /// <summary>
    /// The anchor sets the starting place only; a position written by code must survive the layout
    /// of later frames.
    /// </summary>
    [Fact]
    public void MovedElement_IsNotPulledBackToItsAnchorByLaterFrames()
    {
        using var ui = new UiScene();
        var rect = ui.Rect("label", new Vector2(100, 40), new Vector2(0.5f, 0.5f));
        ui.Frames(1);

        rect.Transform.Position = new Vector3(100, 200, 0);
        ui.Frames(3);

        Assert.Equal(new Vector3(100, 200, 0), rect.Transform.Position);
    }

    /// <summary>
    /// The point passed to Instantiate is in window pixels, but the size still scales: at scale 2
    /// the 40 x 40 coin covers 80 x 80 px, and its corner is (700 - 40, 300 - 40).
    /// </summary>
    [Fact]
    public void ObjectCreatedUnderTheCanvasAtAScreenPoint_AppearsThere()
    {
        using var ui = new UiScene(1080, 1920);
        ui.Frames(1);
        var template = new ObjectTemplate("Coin", o =>
        {
            o.AddComponent<UiRect>().Size = new Vector2(40, 40);
            o.AddComponent<Image>();
        });

        var coin = ui.Engine.Instantiate(template, new Vector3(700, 300, 0), Quaternion.Identity, ui.Canvas.Transform);
        ui.Frames(2);

        Assert.Equal(new Vector3(700, 300, 0), coin.Transform.Position);
        var box = coin.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(new Vector2(660, 260), box.Min);
        Assert.Equal(new Vector2(80, 80), box.Size);
    }
}
