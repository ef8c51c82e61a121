/*
 * Drives the privacy settings screen without a window and checks its texts, its switches and the
 * message it sends on closing. The constructor puts a receiver in the scene and shows the settings
 * through the Java class, the way the framework's call arrives, so each test starts with the
 * screen open. Tests then tap points or press back through the backend and run frames. Results are
 * read from the model, the drawn labels and the receiver's list.
 */
using System.Numerics;
using Driftwell.Device.Java;
using Driftwell.Device.PrivacySettings;
using Driftwell.Device.Tests.PrivacyPopup;
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Device.Tests.PrivacySettings;

/// <summary>The receiver the framework's settings view puts in the scene: it hears the closing message.</summary>
internal sealed class SettingsReceiver : Behaviour
{
    public List<string> Closed { get; } = new();

    /// <summary>
    /// The argument holds the analytics status, a comma and the profiling status, such as "2,1".
    /// Keeping each one in a list lets a test see a message sent twice.
    /// </summary>
    public void NativeSettingsClosed(string argument) => Closed.Add(argument);
}

/// <summary>The privacy settings as drawn, on a headless engine: tapped through the engine's pointer, as a player or a replay taps them.</summary>
public sealed class PrivacySettingsScreenTests : IDisposable
{
    private const string Note = "The advertising identifier follows the device's limit-ad-tracking setting; change it there.";

    private readonly PopupDevice _test = new();
    private readonly SettingsReceiver _receiver;

    public PrivacySettingsScreenTests()
    {
        // The object carries the name in ReceiverName and exists before the first show, so the
        // closing message has somewhere to land.
        _receiver = _test.Engine.CreateObject(PrivacySettingsModel.ReceiverName).AddComponent<SettingsReceiver>();
        // Three different statuses, so a test that mixed up two of them would fail.
        Show(analytics: PrivacySettingsModel.Granted, profiling: PrivacySettingsModel.Unknown, advertisingIdentifier: PrivacySettingsModel.Denied);
    }

    public void Dispose() => _test.Dispose();

    private PrivacySettingsModel Model => PrivacySettingsModel.For(_test.Device);

    /// <summary>
    /// Valid only after a show. It outlives the closing: the screen object is still there
    /// afterwards, with a null Root.
    /// </summary>
    private PrivacySettingsScreen Screen => Model.Screen!;

    private void Show(int analytics, int profiling, int advertisingIdentifier)
    {
        using var settings = new JavaClass(_test.Device, JavaPrivacySettings.JavaName);
        settings.CallStatic("ShowPrivacySettings", "Privacy settings", Note, 1, analytics, profiling, advertisingIdentifier, 1);
        // One frame, so the screen is laid out before a test asks for a control's point.
        _test.Engine.RunFrame();
    }

    private void Tap(string control)
    {
        var point = Screen.PointOf(control) ?? throw new InvalidOperationException(control + " is not on screen");
        Tap(point);
    }

    private void Tap(Vector2 point)
    {
        // Press and release are both queued at one point before a frame runs, then two frames let
        // the engine handle the tap and the screen redraw.
        _test.Backend.PointerDown(point);
        _test.Backend.PointerUp(point);
        _test.Engine.RunFrame();
        _test.Engine.RunFrame();
    }

    /// <summary>
    /// Reads the label inside the control as drawn, not the model's value, so a switch that changed
    /// without redrawing is caught.
    /// </summary>
    private string SwitchText(string control) => Screen.FindControl(control)!.GameObject.GetComponentInChildren<TextLabel>()!.Text;

    [Fact]
    public void Shown_ThePolicyAgeAndIdentifierAreShownNotSwitchable_AndTheIdentifierCarriesThePlatformsStatusAndItsNote()
    {
        Assert.Equal("Accepted", Screen.TextOf(PrivacySettingsScreen.PrivacyPolicyName));
        Assert.Equal("Confirmed", Screen.TextOf(PrivacySettingsScreen.AgeName));
        Assert.Equal("Denied", Screen.TextOf(PrivacySettingsScreen.AdvertisingIdentifierName));
        // The note may be broken into lines to fit the panel, so line breaks become spaces before
        // the phrase is looked for.
        Assert.Contains("follows the device's limit-ad-tracking setting", Screen.TextOf(PrivacySettingsScreen.AdvertisingIdentifierName + ".note")!.Replace('\n', ' '),
            StringComparison.Ordinal);
        // Only names with a control on screen are kept. The policy, age and identifier rows have
        // none, which is what makes them not switchable.
        Assert.Equal(["privacy.settings.analytics", "privacy.settings.profiling", "privacy.settings.done"],
            PrivacySettingsModel.ControlNames.Where(c => Screen.FindControl(c) is not null));
        // Profiling was shown as Unknown, and a status that is not Granted reads OFF here.
        Assert.Equal(("ON", "OFF"), (SwitchText(PrivacySettingsModel.AnalyticsControl), SwitchText(PrivacySettingsModel.ProfilingControl)));
    }

    [Fact]
    public void OneTapWithdraws_ATapOnTheDimDoesNothing_AndDoneClosesAndTellsTheReceiverOnce()
    {
        Tap(PrivacySettingsModel.AnalyticsControl);
        Tap(PrivacySettingsModel.ProfilingControl);
        // The corner of the screen lies outside the panel, on the dim.
        Tap(new Vector2(1f, 1f));

        // Analytics goes from Granted to Denied, and profiling from Unknown straight to Granted,
        // each in one tap.
        Assert.Equal((PrivacySettingsModel.Denied, PrivacySettingsModel.Granted), (Model.Analytics, Model.Profiling));
        Assert.Equal(("OFF", "ON"), (SwitchText(PrivacySettingsModel.AnalyticsControl), SwitchText(PrivacySettingsModel.ProfilingControl)));
        Assert.True(Model.IsShown);
        Assert.Empty(_receiver.Closed);

        Tap(PrivacySettingsModel.DoneControl);
        // The message reaches the receiver in the frame after the one that closed the screen.
        _test.Engine.RunFrame();

        // Denied is 2 and Granted is 1, so analytics off and profiling on give "2,1".
        Assert.Equal(["2,1"], _receiver.Closed);
        Assert.False(Model.IsShown);
        Assert.Null(Screen.Root);
        // Once closed, a press on Done is refused, so it cannot send a second message.
        Assert.False(Model.Press(PrivacySettingsModel.DoneControl));
    }

    [Fact]
    public void Escape_LeavesAsDoneDoes_WithTheSwitchesAsTheyStand_AndAnotherShowStartsFromItsOwnStatuses()
    {
        Tap(PrivacySettingsModel.AnalyticsControl);
        _test.Backend.PressBack();
        _test.Engine.RunFrame();
        _test.Engine.RunFrame();
        // Profiling was not touched, so it goes back as 0, still Unknown, and is not turned into a
        // denial because its switch reads OFF.
        Assert.Equal(["2,0"], _receiver.Closed);

        // The second show differs from what the first one left behind (profiling Unknown,
        // identifier Denied), so values carried over would show up below.
        Show(analytics: PrivacySettingsModel.Denied, profiling: PrivacySettingsModel.Denied, advertisingIdentifier: PrivacySettingsModel.Granted);
        Assert.Equal(("OFF", "OFF"), (SwitchText(PrivacySettingsModel.AnalyticsControl), SwitchText(PrivacySettingsModel.ProfilingControl)));
        Assert.Equal("Granted", Screen.TextOf(PrivacySettingsScreen.AdvertisingIdentifierName));
    }
}
