/*
 * Checks the drawn popup from the player's side: its layout, what taps and the back key do, and
 * how its text is wrapped. The constructor shows the popup through the Java class and runs one
 * frame, so each test starts with it on screen. Tests find a control's point on Screen, send it
 * through the backend's pointer with Tap, and then read the model, the receiver or the recorded
 * links.
 */
using System.Numerics;
using Driftwell.Device.Java;
using Driftwell.Device.Links;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Device.Tests.PrivacyPopup;

/// <summary>The popup as drawn in the window: its controls tapped through the engine's pointer, as a player or a replay taps them.</summary>
public sealed class PrivacyPopupScreenTests : IDisposable
{
    /// <summary>
    /// Long enough to need at least three lines in the panel, which the wrapping check depends on.
    /// </summary>
    private const string LongText =
        "I confirm I have read and accept the Privacy Policy and Terms of Service, and that I am old enough to play this game.";

    private readonly PopupDevice _test = new();
    private readonly HeadlessBackend _backend;
    private readonly GameEngine _engine;
    private readonly DesktopDevice _device;
    private readonly PopupReceiver _receiver;
    private readonly RecordingUrlOpener _links;

    public PrivacyPopupScreenTests()
    {
        (_backend, _engine, _device, _receiver, _links) = (_test.Backend, _test.Engine, _test.Device, _test.Receiver, _test.Links);
        // Goes through the Java class and not the model, so the arguments' order is tested as
        // well. Disposing this handle does not close the popup.
        using var popup = new JavaClass(_device, JavaPrivacyPopup.JavaName);
        popup.CallStatic("ShowTosAndPrivacyPolicyPopup", "Important Notice", LongText, "Terms of Service", "Privacy Policy",
            "Accept & Continue", "https://example.test/terms", "https://example.test/privacy", "You need to accept first.");
        _engine.RunFrame();
    }

    public void Dispose() => _test.Dispose();

    private PrivacyPopupModel Popup => PrivacyPopupModel.For(_device);

    /// <summary>
    /// The screen object outlives the popup it draws: after accepting it can still be asked, and
    /// its Root is then null.
    /// </summary>
    private PrivacyPopupScreen Screen => Popup.Screen!;

    /// <summary>
    /// Press and release are both queued before a frame runs, as a quick tap would be. The second
    /// frame lets the effects of the tap settle before the test looks.
    /// </summary>
    private void Tap(Vector2 point)
    {
        _backend.PointerDown(point);
        _backend.PointerUp(point);
        _engine.RunFrame();
        _engine.RunFrame();
    }

    /// <summary>
    /// Looks only among the panel's children, and fails with a null reference if the name is not
    /// there.
    /// </summary>
    private TextLabel Label(string name) =>
        Screen.Root!.Transform.Find(PrivacyPopupScreen.PanelName)!.Find(name)!.GameObject.GetComponent<TextLabel>()!;

    [Fact]
    public void Shown_ItIsDrawnOnTopWithItsTexts_TheLongTextWrappedInsideThePanel()
    {
        var canvas = Screen.Root!.GetComponent<Canvas>()!;
        Assert.Equal(PrivacyPopupScreen.SortOrder, canvas.SortOrder);
        Assert.Equal("Important Notice", Label(PrivacyPopupScreen.TitleName).Text);
        var text = Label(PrivacyPopupScreen.TextName).Text;
        // Wrapping may only turn spaces into line breaks, so turning them back must give the text
        // that was passed in, with nothing lost or cut.
        Assert.Equal(LongText, text.Replace('\n', ' '));
        Assert.True(text.Split('\n').Length > 2, text);
        // The label is there from the start but switched off, so showing the message later means
        // enabling it.
        Assert.False(Label(PrivacyPopupScreen.CancelMessageName).Enabled);
        foreach (var control in new[] { PrivacyPopupModel.PrivacyPolicyControl, PrivacyPopupModel.TermsOfServiceControl, PrivacyPopupModel.AcceptControl })
            Assert.NotNull(Screen.FindControl(control));
    }

    [Fact]
    public void TappingAccept_ClosesAndRemovesIt_AndTellsTheReceiver()
    {
        Tap(Screen.PointOf(PrivacyPopupModel.AcceptControl)!.Value);
        // The receiver is told in a frame after the close, so one more is run before its list is
        // read.
        _engine.RunFrame();

        Assert.False(Popup.IsShown);
        Assert.Null(Screen.Root);
        Assert.Null(_engine.Find(PrivacyPopupScreen.CanvasName));
        Assert.Equal("accepted", Assert.Single(_receiver.Closed).Argument);
    }

    [Fact]
    public void TappingTheLinks_OpensThem_AndThePopupStays()
    {
        Tap(Screen.PointOf(PrivacyPopupModel.PrivacyPolicyControl)!.Value);
        Tap(Screen.PointOf(PrivacyPopupModel.TermsOfServiceControl)!.Value);

        // The links are listed in the order of the taps, privacy first, which proves that each
        // button opens its own address.
        Assert.Equal(new[] { "https://example.test/privacy", "https://example.test/terms" }, _links.Opened);
        Assert.True(Popup.IsShown);
    }

    [Fact]
    public void ATapOutside_ShowsTheCancelMessage_ButATapOnThePanelsTextDoesNot()
    {
        // The first tap lands inside the panel, at half its width and 8 px from its edge, away
        // from the controls. It has to come before the outside tap, which switches the message on.
        var panel = Screen.Root!.Transform.Find(PrivacyPopupScreen.PanelName)!.GameObject.GetComponent<UiRect>()!.ScreenRect;
        Tap(panel.Min + new Vector2(panel.Size.X * 0.5f, 8f));
        Assert.False(Popup.IsCancelMessageShown);

        Tap(Screen.PointOf(PrivacyPopupModel.OutsideControl)!.Value);

        Assert.True(Popup.IsCancelMessageShown);
        Assert.True(Label(PrivacyPopupScreen.CancelMessageName).Enabled);
        Assert.True(Popup.IsShown);
    }

    [Fact]
    public void Escape_ShowsTheCancelMessage_AndIsTakenSoItClosesNothing()
    {
        _backend.PressBack();
        _engine.RunFrame();

        Assert.True(Popup.IsCancelMessageShown);
        // The back press is marked as taken, which is how other listeners can tell that it is not
        // meant for them.
        Assert.True(_engine.Input.BackTaken);
        Assert.True(Popup.IsShown);
    }

    [Fact]
    public void ItStaysUpAcrossASceneLoad()
    {
        // A scene load normally clears the old scene's objects; the popup's must survive, or the
        // player could pass without answering.
        _engine.LoadScene("next", e => e.CreateObject("something"));
        _engine.RunFrame();

        Assert.NotNull(Screen.Root);
        Assert.NotNull(Screen.PointOf(PrivacyPopupModel.AcceptControl));
    }

    /// <summary>
    /// With 17 characters a line, "one two three" has 13 and " four" would make 18, so the break
    /// falls before "four". The 26 letters have no space and are cut into 17 and 9. A break already
    /// in the text stays, while runs of spaces shrink to one.
    /// </summary>
    public static TheoryData<string, float, string> Wraps => new()
    {
        // 24 px glyphs of 0.56 em: 240 px hold 17 characters.
        { "one two three four five six", 240f, "one two three\nfour five six" },
        { "short", 240f, "short" },
        { "abcdefghijklmnopqrstuvwxyz", 240f, "abcdefghijklmnopq\nrstuvwxyz" },
        { "kept\nbreak  and   spaces", 240f, "kept\nbreak and spaces" },
        { "", 240f, "" },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void TextWraps_AtSpacesWithinTheWidth_CuttingOnlyAWordLongerThanALine(string text, float width, string expected) =>
        Assert.Equal(expected, WrappedText.Wrap(text, width, 24f));
}
