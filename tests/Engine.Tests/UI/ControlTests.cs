/*
 * Checks the value rules of sliders, toggles, labels and images: which inputs are clamped, which
 * gestures change a value and when a change is reported. Most tests drive real components in a UI
 * scene; the text alignment test calls the placement function directly with plain rectangles.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// Values that are not finite become 0, so positive infinity does not end up at 1 as other
    /// large numbers do. Starting from 0.6 makes sure that an expected 0 was really written.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void SliderValue_IsClampedToZeroOne(float set, float expected)
    {
        using var ui = new UiScene();
        var slider = ui.Rect("net", new Vector2(300, 20), new Vector2(0.5f, 0f), new Vector2(0, 40)).GameObject.AddComponent<Slider>();
        slider.Value = 0.6f;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    /// <summary>
    /// A slider takes no input until Interactable is set. The track runs from x = 120 to 420, so
    /// 195 gives 75 / 300 = 0.25 and 600 is clamped to 1. The exact list also rules out an event
    /// from the early tap or the release.
    /// </summary>
    [Fact]
    public void DisplaySlider_IgnoresTaps_InteractiveOneFollowsTheDrag()
    {
        using var ui = new UiScene();
        var slider = ui.Rect("s", new Vector2(300, 40), new Vector2(0.5f, 0.5f)).GameObject.AddComponent<Slider>();
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;
        ui.Frames(1);

        ui.Tap(new Vector2(270, 480));
        Assert.Equal(0f, slider.Value);

        slider.Interactable = true;
        ui.Down(new Vector2(195, 480));
        ui.Move(new Vector2(600, 480));
        ui.Up(new Vector2(600, 480));
        Assert.Equal([0.25f, 1f], seen);
    }

    /// <summary>
    /// The tap turns the toggle on, and the drag ends at y = 700, far outside its 40 px height, so
    /// it changes nothing. Setting the value from code reports as well, but only when it differs.
    /// </summary>
    [Fact]
    public void ToggleTap_FlipsAndReports_DragOffDoesNot()
    {
        using var ui = new UiScene();
        var toggle = ui.Rect("sound", new Vector2(80, 40), new Vector2(0.5f, 0.5f)).GameObject.AddComponent<Toggle>();
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;
        ui.Frames(1);

        ui.Tap(new Vector2(270, 480));
        ui.Down(new Vector2(270, 480));
        ui.Move(new Vector2(270, 700));
        ui.Up(new Vector2(270, 700));
        toggle.IsOn = true; // unchanged: no event
        toggle.IsOn = false;

        Assert.Equal([true, false], changes);
    }

    /// <summary>
    /// The box leaves 200 - 100 = 100 px free across and 50 down. Left or top adds none of that to
    /// the corner (10, 20), middle adds half and right or bottom adds all, so MiddleRight is (110,
    /// 45).
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 10, 20)]
    [InlineData(TextAlignment.MiddleCenter, 60, 45)]
    [InlineData(TextAlignment.BottomRight, 110, 70)]
    [InlineData(TextAlignment.MiddleRight, 110, 45)]
    public void TextAlignment_PlacesTheTextBlockInsideItsBox(TextAlignment alignment, float x, float y)
    {
        var box = new UiScreenRect(new Vector2(10, 20), new Vector2(200, 100));

        var origin = TextGraphic.AlignIn(box, new Vector2(100, 50), alignment);

        Assert.Equal(new Vector2(x, y), origin);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void LabelAndImageAlpha_StayWithinZeroOne(float set, float expected)
    {
        using var ui = new UiScene();
        var obj = ui.Rect("x", new Vector2(10, 10), new Vector2(0.5f, 0.5f)).GameObject;
        var label = obj.AddComponent<TextLabel>();
        var image = obj.AddComponent<Image>();

        label.Alpha = set;
        image.Alpha = set;

        Assert.Equal(expected, label.Alpha);
        Assert.Equal(expected, image.Alpha);
    }
}
