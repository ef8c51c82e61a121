/*
 * Runs tweens on a headless UiScene and samples each twice: after a few frames, when the value
 * must still lie between its ends, and 30 frames later, when it must equal its target exactly. The
 * first sample is what tells an animation from a jump straight to the end.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.UI;

/// <summary>The UI under the engine's tweens: moves in screen pixels, fades and slider animations.</summary>
public sealed class UiTweenTests
{
    [Fact]
    public void TweenMoveOfAnAnchoredElement_ReachesTheScreenPoint_LayoutDoesNotFightIt()
    {
        using var ui = new UiScene(1080, 1920);
        var icon = ui.Rect("icon", new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        ui.Frames(1);
        Assert.Equal(new Vector3(540, 960, 0), icon.Transform.Position);

        icon.Transform.TweenMove(new Vector3(1080, 0, 0), 0.5f);
        ui.Frames(10);
        var halfway = icon.Transform.Position;
        ui.Frames(30);

        // X travels from 540 to 1080, so this range, 20 pixels short of each end, fails if the
        // icon has not left or has already arrived.
        Assert.InRange(halfway.X, 560, 1060);
        Assert.Equal(new Vector3(1080, 0, 0), icon.Transform.Position);
    }

    [Fact]
    public void FadeAndSliderTweens_DriveAlphaAndValueToTheirEnds()
    {
        using var ui = new UiScene();
        var obj = ui.Rect("hud", new Vector2(300, 30), new Vector2(0.5f, 0f), new Vector2(0, 40)).GameObject;
        var label = obj.AddComponent<TextLabel>();
        var slider = obj.AddComponent<Slider>();
        ui.Frames(1);

        label.TweenFade(0f, 0.5f).From(1f);
        slider.TweenValue(1f, 0.5f);
        ui.Frames(15);
        Assert.InRange(label.Alpha, 0.01f, 0.99f);
        Assert.InRange(slider.Value, 0.01f, 0.99f);
        ui.Frames(30);

        Assert.Equal(0f, label.Alpha);
        Assert.Equal(1f, slider.Value);
    }
}
