/*
 * Checks the popup's rules without looking at the drawing: content, pausing, links, the cancel
 * message and the closing message to the game. ShowThroughJava sets the pause option and shows the
 * popup through the Java class; the tests then press controls by name on the model, whose answer
 * says whether the press was taken. Pausing and closing take effect inside the call, but the
 * closing message reaches PopupReceiver only in the next frame.
 */
using Driftwell.Device.Java;
using Driftwell.Device.Links;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Device.Tests.PrivacyPopup;

/// <summary>Stands where the framework's receiver stands: records the closing message and the pause calls.</summary>
internal sealed class PopupReceiver : Behaviour
{
    /// <summary>
    /// The thread is kept beside the argument because the message has to arrive on the thread that
    /// runs the engine.
    /// </summary>
    public List<(string Argument, int Thread)> Closed { get; } = new();

    public List<bool> Pauses { get; } = new();

    /// <summary>
    /// Not called by the tests directly: it is reached through the popup's closing message, so its
    /// name is part of the contract.
    /// </summary>
    public void NativePopupClosed(string argument) => Closed.Add((argument, Environment.CurrentManagedThreadId));

    protected override void OnPause(bool paused) => Pauses.Add(paused);
}

public sealed class PrivacyPopupTests : IDisposable
{
    /// <summary>
    /// The order is that of the Java method's parameters: title, text, terms label, privacy label,
    /// accept label, terms link, privacy link, cancel message. Swapping two entries changes their
    /// meaning.
    /// </summary>
    private static readonly string[] Texts =
        ["Important Notice", "I confirm I have read and accept the Privacy Policy and Terms of Service.", "Terms of Service", "Privacy Policy",
         "Accept & Continue", "https://example.test/terms", "https://example.test/privacy", "You need to accept the privacy policy first."];

    private readonly PopupDevice _test = new();
    private readonly GameEngine _engine;
    private readonly DesktopDevice _device;
    private readonly PopupReceiver _receiver;
    private readonly RecordingUrlOpener _links;

    public PrivacyPopupTests()
    {
        (_engine, _device, _receiver, _links) = (_test.Engine, _test.Device, _test.Receiver, _test.Links);
    }

    public void Dispose() => _test.Dispose();

    private PrivacyPopupModel Popup => PrivacyPopupModel.For(_device);

    private void ShowThroughJava(bool pauseHost)
    {
        using var popup = new JavaClass(_device, JavaPrivacyPopup.JavaName);
        // The pause option is set first, because showing the popup is the moment at which the game
        // is paused or left running.
        popup.CallStatic("ConfigureTosAndPrivacyPolicyPopup", pauseHost);
        // The cast builds an object array whose eight elements become the eight arguments of the
        // call.
        popup.CallStatic("ShowTosAndPrivacyPolicyPopup", Texts.Cast<object?>().ToArray());
    }

    [Fact]
    public void TheViewsCalls_ShowTheTextsAndLinksInTheirOrder_AndPauseTheGame()
    {
        _engine.Time.TimeScale = 0.75f;

        ShowThroughJava(pauseHost: true);

        Assert.Equal(new PrivacyPopupContent(Texts[0], Texts[1], Texts[2], Texts[3], Texts[4], Texts[5], Texts[6], Texts[7]), Popup.Content);
        // No frame has run since the call, so the pause must already have happened when the show
        // returns.
        Assert.Equal(0f, _engine.Time.TimeScale);
        Assert.Equal(new[] { true }, _receiver.Pauses);
    }

    [Fact]
    public void Accepting_ClosesIt_RestoresTheExactTimeScale_AndTellsTheReceiverOnTheMainThreadNextFrame()
    {
        _engine.Time.TimeScale = 0.75f;
        ShowThroughJava(pauseHost: true);

        // Time scale and resume call are checked before any frame, and the receiver's list is
        // still empty then; a game that waits for the message gets it one frame after its time is
        // back.
        Assert.True(Popup.Press(PrivacyPopupModel.AcceptControl));

        Assert.False(Popup.IsShown);
        Assert.Equal(0.75f, _engine.Time.TimeScale);
        Assert.Equal(new[] { true, false }, _receiver.Pauses);
        Assert.Empty(_receiver.Closed);
        _engine.RunFrame();
        Assert.Equal(new[] { ("accepted", Environment.CurrentManagedThreadId) }, _receiver.Closed);
        Assert.Contains(_device.CallLog.Snapshot(), c => c.Member == PrivacyPopupModel.ClosedMessage);
        // Once the popup is closed the same press is refused, so a double tap cannot accept twice.
        Assert.False(Popup.Press(PrivacyPopupModel.AcceptControl));
    }

    public static TheoryData<string> LeavingControls => new() { PrivacyPopupModel.OutsideControl, PrivacyPopupModel.EscapeControl };

    [Theory]
    [MemberData(nameof(LeavingControls))]
    public void ATapOutsideOrEscape_ShowsTheCancelMessage_AndThePopupStays(string control)
    {
        ShowThroughJava(pauseHost: true);

        Assert.True(Popup.Press(control));

        Assert.True(Popup.IsShown);
        Assert.True(Popup.IsCancelMessageShown);
        // The frame gives a closing message the chance to arrive; that the list stays empty shows
        // that none was sent.
        _engine.RunFrame();
        Assert.Empty(_receiver.Closed);
        Assert.Equal(0f, _engine.Time.TimeScale);
    }

    [Fact]
    public void TheLinkButtons_OpenTheirLinksThroughTheDevicesOpener()
    {
        ShowThroughJava(pauseHost: false);

        Popup.Press(PrivacyPopupModel.PrivacyPolicyControl);
        Popup.Press(PrivacyPopupModel.TermsOfServiceControl);

        Assert.Equal(new[] { "https://example.test/privacy", "https://example.test/terms" }, _links.Opened);
        Assert.True(Popup.IsShown);
    }

    [Fact]
    public void WithPausingOff_TheGameRunsOn()
    {
        // The scale differs from both 0 and 1, so either a pause or a reset would be noticed.
        _engine.Time.TimeScale = 1.5f;

        ShowThroughJava(pauseHost: false);
        Popup.Press(PrivacyPopupModel.AcceptControl);

        Assert.Equal(1.5f, _engine.Time.TimeScale);
        Assert.Empty(_receiver.Pauses);
    }

    [Fact]
    public void AnEmptyLink_IsLoggedAndOpensNothing_AndAnUnknownControlDoesNothing()
    {
        var lines = new List<LogEntry>();
        // Added before the popup is shown and pressed, so that the warning cannot be missed.
        _engine.Log.AddListener(lines.Add);
        using (var popup = new JavaClass(_device, JavaPrivacyPopup.JavaName))
            popup.CallStatic("ShowTosAndPrivacyPolicyPopup", "t", "d", "tos", "pp", "ok", "", null, "cancel");

        Popup.Press(PrivacyPopupModel.PrivacyPolicyControl);

        Assert.Empty(_links.Opened);
        Assert.Contains(lines, l => l.Message == "The privacy popup's privacy policy button has no link to open.");
        // False means that no such control was found; the popup takes no action and stays up.
        Assert.False(Popup.Press("privacy.decline"));
        Assert.True(Popup.IsShown);
    }
}
