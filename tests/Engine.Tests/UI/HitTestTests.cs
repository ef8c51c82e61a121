/*
 * Checks which of several overlapping elements receives a press. Elements are stacked on the same
 * point by creation order, nesting or canvas order, and the listeners or the joystick show who got
 * it. A second press after a change, or at another point, shows that the lower element could be
 * reached all along.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.UI;

public sealed class HitTestTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Both buttons share a centre and the later one lies on top. The second tap, 120 px to the
    /// right, is outside the small button (half width 50) but inside the large one (150).
    /// </summary>
    [Fact]
    public void OverlappingButtons_TheLaterDrawnOneGetsTheTap()
    {
        using var ui = new UiScene();
        var calls = new List<string>();
        var lower = ui.Button("lower", new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        var upper = ui.Button("upper", new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        lower.AddClickListener(() => calls.Add("lower"));
        upper.AddClickListener(() => calls.Add("upper"));
        ui.Frames(1);

        ui.Tap(Centre);
        ui.Tap(Centre + new Vector2(120, 0));

        Assert.Equal(["upper", "lower"], calls);
    }

    /// <summary>
    /// The parent has a listener too, yet the first tap adds only "child": a tap goes to one button
    /// and does not bubble up.
    /// </summary>
    [Fact]
    public void ChildIsOverItsParent_AndAHiddenTopElementLetsTheTapThrough()
    {
        using var ui = new UiScene();
        var calls = new List<string>();
        var parent = ui.Button("parent", new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        var child = ui.Button("child", new Vector2(100, 100), new Vector2(0.5f, 0.5f), parent: parent.Transform);
        parent.AddClickListener(() => calls.Add("parent"));
        child.AddClickListener(() => calls.Add("child"));
        ui.Frames(1);

        ui.Tap(Centre);
        child.GameObject.SetActive(false);
        ui.Tap(Centre);

        Assert.Equal(["child", "parent"], calls);
    }

    /// <summary>
    /// The joystick fills the window and both images are added after it, so they lie above it: the
    /// decoration over y 0 to 200, the panel over 760 to 960. Only BlocksPointer makes an image
    /// stop a press.
    /// </summary>
    [Fact]
    public void BlockingPanel_KeepsPressesFromTheJoystickUnderIt_DecorationDoesNot()
    {
        using var ui = new UiScene();
        var stick = ui.Rect("stick", new Vector2(540, 960), new Vector2(0.5f, 0.5f)).GameObject.AddComponent<Joystick>();
        ui.Rect("decoration", new Vector2(540, 200), new Vector2(0.5f, 0f), new Vector2(0, 100)).GameObject.AddComponent<Image>();
        var panel = ui.Rect("panel", new Vector2(540, 200), new Vector2(0.5f, 1f), new Vector2(0, -100)).GameObject.AddComponent<Image>();
        panel.BlocksPointer = true;
        ui.Frames(1);

        // The decoration covers this point too, yet the press goes through it to the joystick.
        ui.Down(new Vector2(270, 100));
        Assert.True(stick.IsDragging);
        ui.Up(new Vector2(270, 100));

        ui.Down(new Vector2(270, 860));
        Assert.False(stick.IsDragging);
        ui.Up(new Vector2(270, 860));
    }

    /// <summary>
    /// Between the two taps nothing but SortOrder changes, so the number itself decides which
    /// canvas is on top. It outranks the order of the elements inside each canvas.
    /// </summary>
    [Fact]
    public void CanvasWithHigherSortOrder_IsOnTop()
    {
        using var ui = new UiScene();
        var calls = new List<string>();
        var top = ui.Engine.CreateObject("Overlay").AddComponent<Canvas>();
        top.SortOrder = 10;
        var overlayButton = ui.Button("overlay", new Vector2(100, 100), new Vector2(0.5f, 0.5f), parent: top.Transform);
        var hudButton = ui.Button("hud", new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        overlayButton.AddClickListener(() => calls.Add("overlay"));
        hudButton.AddClickListener(() => calls.Add("hud"));
        ui.Frames(1);

        ui.Tap(Centre);
        top.SortOrder = -1;
        ui.Tap(Centre);

        Assert.Equal(["overlay", "hud"], calls);
    }
}
