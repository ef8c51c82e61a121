/*
 * Checks which parts a view ends up driving when the scene has already assigned some, and what it
 * does when none can be found. The tests assemble objects inside an engine build call, so the
 * assignments are in place before the views are created and look for their parts. Parts on a
 * separate object stand against parts on the view's own object, and the assigned ones must win.
 * The last test skips the build call and adds views to bare objects.
 */
using Driftwell.Engine;
using OrvoUtils.MVC;

namespace Driftwell.Toolkit.Tests.Views;

/// <summary>
/// Parts that the scene hands a view before it is created are the ones it drives; only the parts left
/// unset are looked up on its own object (a label also among inactive children).
/// </summary>
public sealed class ScenePartsTests
{
    [Fact]
    public void ButtonView_KeepsTheButtonImageAndLabelTheSceneGaveIt()
    {
        using var host = new TestEngine();
        Button given = null!;
        Image givenImage = null!;
        TextLabel givenLabel = null!;
        ButtonView view = null!;
        host.Engine.Build(() =>
        {
            var elsewhere = host.Engine.CreateObject("elsewhere");
            given = elsewhere.AddComponent<Button>();
            givenImage = elsewhere.AddComponent<Image>();
            givenLabel = elsewhere.AddComponent<TextLabel>();
            var obj = host.Engine.CreateObject("button");
            // The view's own object gets a button, an image and a child label as well. Without
            // them the test could not tell a kept assignment from a lookup that found nothing.
            obj.AddComponent<Button>();
            obj.AddComponent<Image>();
            host.Engine.CreateObject("own", obj.Transform).AddComponent<TextLabel>();
            view = obj.AddComponent<ButtonView>();
            (view.button, view.image, view.Label) = (given, givenImage, givenLabel);
        });

        Assert.Same(given, view.button);
        Assert.Same(givenImage, view.image);
        Assert.Same(givenLabel, view.Label);
        // Goes beyond comparing references: the text has to arrive at the assigned label.
        view.SetText("given");
        Assert.Equal("given", givenLabel.Text);
    }

    [Fact]
    public void ButtonView_FindsItsLabel_AlsoOnAnInactiveChild()
    {
        using var host = new TestEngine();
        ButtonView view = null!;
        TextLabel hidden = null!;
        host.Engine.Build(() =>
        {
            var obj = host.Engine.CreateObject("button");
            obj.AddComponent<Button>();
            var child = host.Engine.CreateObject("hidden", obj.Transform);
            hidden = child.AddComponent<TextLabel>();
            // The child is inactive before the view is created, so a search limited to active
            // children would leave the label null.
            child.SetActive(false);
            view = obj.AddComponent<ButtonView>();
        });

        Assert.Same(hidden, view.Label);
    }

    [Fact]
    public void TextViewAndToggleView_KeepThePartsTheSceneGaveThem()
    {
        using var host = new TestEngine();
        TextLabel givenLabel = null!;
        Toggle givenToggle = null!;
        TextView text = null!;
        ToggleView toggle = null!;
        host.Engine.Build(() =>
        {
            var elsewhere = host.Engine.CreateObject("elsewhere");
            givenLabel = elsewhere.AddComponent<TextLabel>();
            givenToggle = elsewhere.AddComponent<Toggle>();
            var obj = host.Engine.CreateObject("views");
            obj.AddComponent<TextLabel>();
            obj.AddComponent<Toggle>();
            text = obj.AddComponent<TextView>();
            toggle = obj.AddComponent<ToggleView>();
            // These assignments must stay inside the build call; after it the views would already
            // have taken the label and toggle of their own object.
            text.Label = givenLabel;
            toggle.toggle = givenToggle;
        });

        Assert.Same(givenLabel, text.Label);
        Assert.Same(givenToggle, toggle.toggle);
        toggle.ChangeState(true);
        Assert.True(givenToggle.IsOn);
    }

    [Fact]
    public void TextViewAndToggleView_MissingTheirPart_SaySoWhenCreated_AndTheirCallsDoNothing()
    {
        using var host = new TestEngine();
        var text = host.Engine.CreateObject("bare text").AddComponent<TextView>();
        var toggle = host.Engine.CreateObject("bare toggle").AddComponent<ToggleView>();

        Assert.Contains(host.Lines, l => l.Level == LogLevel.Error && l.Message == "TextView has no TextLabel on its object; its text cannot be set.");
        Assert.Contains(host.Lines, l => l.Level == LogLevel.Error && l.Message == "ToggleView has no Toggle on its object; it cannot change state.");
        text.SetText("x");
        text.Show();
        text.Hide();
        // Both forms are called, flipping and setting, since each has to tolerate the missing
        // toggle.
        toggle.ChangeState();
        toggle.ChangeState(true);
        // Lets the toggle view go through its start as well, which happens in a frame and not at
        // creation.
        host.Frames(1);
        Assert.Null(text.Label);
        Assert.Null(toggle.toggle);
    }
}
