/*
 * Checks that a button view finds its button, image and label when created, and passes its calls
 * on to them. Most tests take a complete view from the shared fixture, call it, then click the
 * engine button and compare what was heard with the listener count. The view shares the button's
 * listener list with other code: setting an action or clearing replaces or empties the whole list,
 * while adding leaves the others in place.
 */
using Driftwell.Engine;
using OrvoUtils.MVC;

namespace Driftwell.Toolkit.Tests.Views;

public sealed class ButtonViewTests
{
    [Fact]
    public void Creation_FindsTheButtonAndImageOnItsObject_AndTheFirstChildLabel()
    {
        using var host = new TestEngine();
        var view = host.ButtonView();
        Assert.Same(view.GameObject.GetComponent<Button>(), view.button);
        Assert.Same(view.GameObject.GetComponent<Image>(), view.image);
        Assert.Equal("first", view.Label!.Text);
        Assert.Empty(host.Lines);
    }

    [Fact]
    public void SetOnClickAction_Twice_LeavesExactlyOneListener_TheSecondAction()
    {
        using var host = new TestEngine();
        var view = host.ButtonView();
        var heard = new List<string>();
        // Added to the button directly, past the view, to show that setting an action drops
        // foreign listeners as well: three were added, one is left.
        view.button!.AddClickListener(() => heard.Add("other code"));
        view.SetOnClickAction(() => heard.Add("first"));
        view.SetOnClickAction(() => heard.Add("second"));

        view.button.Click();

        Assert.Equal(1, view.button.ClickListenerCount);
        Assert.Equal(["second"], heard);
    }

    [Fact]
    public void SetOnClickAction_WithNoAction_LeavesAListenerThatDoesNothing()
    {
        using var host = new TestEngine();
        var view = host.ButtonView();
        // This listener throws so that it could not survive the next call unnoticed.
        view.AddOnClickAction(() => throw new InvalidOperationException("old listener ran"));
        // A null action still clears the old listeners and counts as one listener itself, so the
        // count is 1 and not 0.
        view.SetOnClickAction(null);

        view.button!.Click();

        Assert.Equal(1, view.button.ClickListenerCount);
        Assert.Empty(host.Lines);
    }

    [Fact]
    public void AddOnClickAction_KeepsTheOtherListeners_InOrder()
    {
        using var host = new TestEngine();
        var view = host.ButtonView();
        var heard = new List<string>();
        view.SetOnClickAction(() => heard.Add("set"));
        view.button!.AddClickListener(() => heard.Add("other code"));
        view.AddOnClickAction(() => heard.Add("added"));
        // A null action adds a listener that does nothing, so there are four listeners but only
        // three entries in the list.
        view.AddOnClickAction(null);

        view.button.Click();

        Assert.Equal(["set", "other code", "added"], heard);
        Assert.Equal(4, view.button.ClickListenerCount);
    }

    [Fact]
    public void ClearingAndDestroying_RemoveEveryListener_IncludingOnesOtherCodeAdded()
    {
        using var host = new TestEngine();
        var cleared = host.ButtonView("cleared");
        cleared.SetOnClickAction(() => { });
        cleared.button!.AddClickListener(() => { });
        cleared.ClearOnClickActions();
        Assert.Equal(0, cleared.button.ClickListenerCount);

        var destroyed = host.ButtonView("destroyed");
        destroyed.SetOnClickAction(() => { });
        destroyed.button!.AddClickListener(() => { });
        var button = destroyed.button;
        // Only the view component is destroyed here, not its object, so the button lives on and
        // its emptied listener list can still be read after the frame.
        host.Engine.Destroy(destroyed);
        host.Frames(1);
        Assert.Equal(0, button.ClickListenerCount);
        Assert.False(button.IsDestroyed);
    }

    [Fact]
    public void ForwardingCalls_ReachTheButtonLabelImageAndObject()
    {
        using var host = new TestEngine();
        var view = host.ButtonView();
        var picture = new Texture(4, 4, "ship");
        var clicks = 0;
        view.SetOnClickAction(() => clicks++);

        view.SetText("Sell");
        view.SetSprite(picture);
        view.SetInteractable(false);
        // The button is not interactable at this point, so the click must not reach the action;
        // the count stays 0 until it is enabled again.
        view.button!.Click();

        Assert.Equal("Sell", view.Label!.Text);
        // SetText writes to the first child label only, so the second keeps its text.
        Assert.Equal("second", view.Transform.GetChild(1).GameObject.GetComponent<TextLabel>()!.Text);
        Assert.Same(picture, view.image!.Texture);
        Assert.False(view.button.Interactable);
        Assert.Equal(0, clicks);

        view.SetInteractable(true);
        view.button.Click();
        Assert.Equal(1, clicks);

        view.SetActive(false);
        Assert.False(view.GameObject.ActiveSelf);
        view.SetActive(true);
        Assert.True(view.GameObject.ActiveSelf);
    }

    [Fact]
    public void AViewMissingItsParts_SaysSoWhenCreated_AndItsCallsDoNothing()
    {
        using var host = new TestEngine();
        // The object has no button, image or label. The missing button is logged as an error, the
        // other two as warnings, and the lines are there right after the component is added, with
        // no frame in between.
        var view = host.Engine.CreateObject("bare").AddComponent<ButtonView>();

        Assert.Contains(host.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no Button"));
        Assert.Contains(host.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no Image"));
        Assert.Contains(host.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no TextLabel"));
        view.SetOnClickAction(() => { });
        view.AddOnClickAction(() => { });
        view.ClearOnClickActions();
        view.SetText("x");
        view.SetSprite(null);
        view.SetInteractable(false);
        // Destroying the view also has to cope with the missing button, so the check for logged
        // exceptions comes after a further frame.
        host.Engine.Destroy(view.GameObject);
        host.Frames(1);
        Assert.DoesNotContain(host.Lines, l => l.Message.Contains("Exception"));
    }
}
