/*
 * Checks when a button counts a press as a click, and how it calls its listeners. Each test builds
 * a UI scene, adds a button at the middle of the window, runs a frame and then sends pointer
 * events in screen pixels or calls Click directly. Counters and lists filled by the listeners
 * record the outcome.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The middle of the 540 x 960 window that the scene has by default, where a button anchored at
    /// (0.5, 0.5) lies.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// The 200 x 80 button reaches 100 px sideways and 40 px up and down from its centre, so an
    /// offset of (90, 30) is near the corner but still inside.
    /// </summary>
    [Fact]
    public void Tap_ClicksOnReleaseOverTheButton_NotOnPress()
    {
        using var ui = new UiScene();
        var button = ui.Button("start", new Vector2(200, 80), new Vector2(0.5f, 0.5f));
        var clicks = 0;
        button.AddClickListener(() => clicks++);
        ui.Frames(1);

        ui.Down(Centre + new Vector2(90, 30));
        Assert.Equal(0, clicks);
        Assert.True(button.IsPressed);
        ui.Up(Centre + new Vector2(90, 30));
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// 200 px below the centre is well outside the button's half height of 40. The pressed state
    /// ends as soon as the pointer leaves, before the release.
    /// </summary>
    [Fact]
    public void DraggingOffBeforeRelease_CancelsTheClick()
    {
        using var ui = new UiScene();
        var button = ui.Button("start", new Vector2(200, 80), new Vector2(0.5f, 0.5f));
        var clicks = 0;
        button.AddClickListener(() => clicks++);
        ui.Frames(1);

        ui.Down(Centre);
        ui.Move(Centre + new Vector2(0, 200));
        Assert.False(button.IsPressed);
        ui.Up(Centre + new Vector2(0, 200));
        Assert.Equal(0, clicks);

        // A press that began elsewhere and is released over the button is no tap either.
        ui.Down(Centre + new Vector2(0, 300));
        ui.Move(Centre);
        ui.Up(Centre);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Click from code and a tap reach the same listeners. The list is cleared after the removal,
    /// so "third" alone proves that the first two are gone.
    /// </summary>
    [Fact]
    public void Listeners_RunInOrder_AndRemoveAllLeavesNone()
    {
        using var ui = new UiScene();
        var button = ui.Button("b", new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        var calls = new List<string>();
        button.AddClickListener(() => calls.Add("first"));
        button.AddClickListener(() => calls.Add("second"));
        ui.Frames(1);

        button.Click();
        Assert.Equal(["first", "second"], calls);

        button.RemoveAllClickListeners();
        button.AddClickListener(() => calls.Add("third"));
        calls.Clear();
        ui.Tap(Centre);
        Assert.Equal(["third"], calls);
        Assert.Equal(1, button.ClickListenerCount);
    }

    /// <summary>
    /// The throwing listener is added first, so the second one runs only if the exception is caught
    /// for each listener separately.
    /// </summary>
    [Fact]
    public void ThrowingListener_IsLogged_AndLaterListenersStillRun()
    {
        using var ui = new UiScene();
        var button = ui.Button("b", new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        var ran = false;
        button.AddClickListener(() => throw new InvalidOperationException("boom"));
        button.AddClickListener(() => ran = true);
        ui.Frames(1);

        ui.Tap(Centre);

        Assert.True(ran);
        Assert.Contains(ui.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    /// <summary>
    /// The first click still reaches "b" although "a" has just removed it, so a click works through
    /// the listeners it began with. The second click finds none and adds nothing.
    /// </summary>
    [Fact]
    public void ListenerThatClearsListeners_DoesNotDisturbTheRunningClick()
    {
        using var ui = new UiScene();
        var button = ui.Button("b", new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        var calls = new List<string>();
        button.AddClickListener(() => { calls.Add("a"); button.RemoveAllClickListeners(); });
        button.AddClickListener(() => calls.Add("b"));
        ui.Frames(1);

        button.Click();
        button.Click();

        Assert.Equal(["a", "b"], calls);
    }

    /// <summary>
    /// Each action puts a working button out of use in a different way. The last one needs the
    /// button to have a parent, which the theory provides with its panel.
    /// </summary>
    public static TheoryData<string, Action<Button>> Unusable => new()
    {
        { "not interactable", b => b.Interactable = false },
        { "behaviour disabled", b => b.Enabled = false },
        { "object hidden", b => b.GameObject.SetActive(false) },
        { "parent hidden", b => b.Transform.Parent!.GameObject.SetActive(false) },
    };

    /// <summary>
    /// The tap goes through hit testing while Click bypasses it, so both routes must check the
    /// button's state.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unusable))]
    public void UnusableButton_GetsNoTapAndNoClick(string why, Action<Button> makeUnusable)
    {
        using var ui = new UiScene();
        var panel = ui.Rect("panel", new Vector2(540, 960), new Vector2(0.5f, 0.5f));
        var button = ui.Button("b", new Vector2(100, 100), new Vector2(0.5f, 0.5f), parent: panel.Transform);
        var clicks = 0;
        button.AddClickListener(() => clicks++);
        ui.Frames(1);

        makeUnusable(button);
        ui.Tap(Centre);
        button.Click();

        Assert.True(clicks == 0, why);
    }

    /// <summary>
    /// The button is usable again by the time of the release, so the click can only be missing
    /// because the press itself was dropped while it was disabled.
    /// </summary>
    [Fact]
    public void ButtonDisabledWhileHeld_DoesNotClickOnRelease()
    {
        using var ui = new UiScene();
        var button = ui.Button("b", new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        var clicks = 0;
        button.AddClickListener(() => clicks++);
        ui.Frames(1);

        ui.Down(Centre);
        button.Interactable = false;
        ui.Frames(1);
        button.Interactable = true;
        ui.Up(Centre);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// A button does not use up the press: game code polling the input still sees it in the same
    /// frame.
    /// </summary>
    [Fact]
    public void PressOnAButton_StillReachesGameInput()
    {
        using var ui = new UiScene();
        ui.Button("b", new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        ui.Frames(1);

        ui.Down(Centre);

        Assert.True(ui.Engine.Input.PointerPressed);
    }
}
