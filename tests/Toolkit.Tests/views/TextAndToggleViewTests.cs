/*
 * Checks the text view, which writes, shows and hides a label, and the toggle view, which sets or
 * flips a toggle. A toggle view may also be given an override button whose clicks flip the toggle;
 * it hooks up to that button in its first frame and empties the button's listeners when destroyed.
 * Tests that depend on either step therefore run a frame before they look.
 */
using Driftwell.Engine;
using OrvoUtils.MVC;

namespace Driftwell.Toolkit.Tests.Views;

public sealed class TextAndToggleViewTests
{
    [Fact]
    public void TextView_SetsTheTextOfTheLabelOnItsObject_AndShowsAndHidesIt()
    {
        using var host = new TestEngine();
        TextView view = null!;
        host.Engine.Build(() =>
        {
            var obj = host.Engine.CreateObject("score");
            obj.AddComponent<TextLabel>();
            view = obj.AddComponent<TextView>();
        });
        var label = view.GameObject.GetComponent<TextLabel>()!;
        Assert.Same(label, view.Label);

        view.SetText("120 $");
        // Hiding disables the label component and leaves the object active, so the text and
        // anything else on the object are kept.
        view.Hide();
        Assert.Equal("120 $", label.Text);
        Assert.False(label.Enabled);
        Assert.True(view.GameObject.ActiveSelf);
        view.Show();
        Assert.True(label.Enabled);
    }

    [Fact]
    public void TextView_WithoutALabel_LogsAnError_AndItsCallsDoNothing()
    {
        using var host = new TestEngine();
        var view = host.Engine.CreateObject("bare").AddComponent<TextView>();
        // Exactly one error is expected from creation; the calls below run without a label.
        Assert.Single(host.Lines, l => l.Level == LogLevel.Error);
        view.SetText("x");
        view.Show();
        view.Hide();
        Assert.Null(view.Label);
    }

    /// <summary>
    /// A null state flips the toggle, so true becomes false. A given state is set whatever the
    /// toggle held before: true with true stays true and does not flip.
    /// </summary>
    [Theory]
    [InlineData(true, null, false)]
    [InlineData(false, null, true)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void ChangeState_SetsTheGivenValue_OrFlipsWithoutOne(bool initial, bool? state, bool expected)
    {
        using var host = new TestEngine();
        var view = host.ToggleView(initial);
        view.ChangeState(state);
        Assert.Equal(expected, view.toggle!.IsOn);
    }

    [Fact]
    public void OverrideButton_FlipsTheToggleOnEveryClick_OnceTheViewHasStarted()
    {
        using var host = new TestEngine();
        var button = host.ButtonView();
        var view = host.ToggleView(isOn: true, overrideButton: button);
        // The view exists but has not started, so the button has no listener yet.
        Assert.Equal(0, button.button!.ClickListenerCount);

        host.Frames(1);
        button.button.Click();
        Assert.False(view.toggle!.IsOn);
        button.button.Click();
        Assert.True(view.toggle.IsOn);
    }

    [Fact]
    public void DestroyingTheView_RemovesEveryListenerOfItsOverrideButton_EvenOnesOtherCodeAdded()
    {
        using var host = new TestEngine();
        var button = host.ButtonView();
        var view = host.ToggleView(isOn: false, overrideButton: button);
        host.Frames(1);
        var otherCode = 0;
        button.button!.AddClickListener(() => otherCode++);

        // The view clears the button's whole listener list, not just its own entry, so the counter
        // added above stays at 0 after the click.
        host.Engine.Destroy(view.GameObject);
        host.Frames(1);
        button.button.Click();

        Assert.Equal(0, button.button.ClickListenerCount);
        Assert.Equal(0, otherCode);
    }

    [Fact]
    public void WithoutAnOverrideButton_StartAndDestroyTouchNoButton()
    {
        using var host = new TestEngine();
        var button = host.ButtonView();
        // Gives the unrelated button one listener, so that clearing it by mistake would show as a
        // count of 0.
        button.AddOnClickAction(() => { });
        var view = host.ToggleView(isOn: false);
        host.Frames(1);
        host.Engine.Destroy(view.GameObject);
        host.Frames(1);
        Assert.Equal(1, button.button!.ClickListenerCount);
        Assert.Empty(host.Lines);
    }
}
