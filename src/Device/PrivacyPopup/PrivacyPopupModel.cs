using Driftwell.Device.Links;

namespace Driftwell.Device.PrivacyPopup;

/// <summary>
/// The privacy-policy-and-terms popup of one device, apart from how it is drawn: what it shows, the
/// links its buttons open, the cancel message a tap outside or Escape brings up, and accepting, which
/// closes it and tells the framework's receiver. While it is up with pausing on, the game is paused as a
/// phone pauses it: the engine's pause call and a time scale of 0, the exact earlier scale given back
/// when it closes. There is no decline. Main thread (the framework's view calls it there, and so do the
/// window's input and replay events).
/// </summary>
public sealed class PrivacyPopupModel
{
    /// <summary>The framework's receiver of the closing message, and the message.</summary>
    public const string ReceiverName = "core_default_pp_tos_view";
    public const string ClosedMessage = "NativePopupClosed";
    public const string ClosedArgument = "accepted";

    /// <summary>The controls a window click or a replay event presses.</summary>
    public const string AcceptControl = "privacy.accept";
    public const string PrivacyPolicyControl = "privacy.policy";
    public const string TermsOfServiceControl = "privacy.terms";
    public const string OutsideControl = "privacy.outside";
    public const string EscapeControl = "privacy.escape";

    private readonly DesktopDevice _device;

    private PrivacyPopupModel(DesktopDevice device)
    {
        _device = device;
        if (device.Engine is { } engine) Screen = PrivacyPopupScreen.Attach(this, engine);
    }

    /// <summary>Raised after anything the popup shows changed (shown, cancel message, closed).</summary>
    public event Action? Changed;

    /// <summary>Whether the next popup pauses the game while it is up.</summary>
    public bool PauseHost { get; set; } = true;

    /// <summary>What is on screen; null while the popup is closed.</summary>
    public PrivacyPopupContent? Content { get; private set; }

    public bool IsShown => Content is not null;

    /// <summary>True once a tap outside or Escape asked for the cancel message, until the popup closes.</summary>
    public bool IsCancelMessageShown { get; private set; }

    /// <summary>How many times the popup was accepted on this device.</summary>
    public int Accepted { get; private set; }

    public static PrivacyPopupModel For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new PrivacyPopupModel(device));
    }

    /// <summary>The controls a replay can press, in the order the popup shows them.</summary>
    public static IReadOnlyList<string> ControlNames { get; } =
        [PrivacyPolicyControl, TermsOfServiceControl, AcceptControl, OutsideControl, EscapeControl];

    /// <summary>The drawing of this popup in the device's window; null on a device without an engine.</summary>
    public PrivacyPopupScreen? Screen { get; private set; }

    /// <summary>Puts the popup up (a second call while it is up replaces what it shows).</summary>
    public void Show(PrivacyPopupContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (IsShown) _device.Log.Warning("The privacy popup was asked to show while it is up; it shows the new texts.");
        // The links are the ones the player can open: the log says which the locale chose.
        _device.Log.Info($"Privacy popup up: \"{content.Title}\", privacy policy {content.PrivacyPolicyUrl}, terms {content.TermsOfServiceUrl}.");
        Content = content;
        IsCancelMessageShown = false;
        if (PauseHost) PauseGame();
        Changed?.Invoke();
    }

    /// <summary>
    /// Presses one of the popup's controls (see the constants). False when the popup is closed or the
    /// control is not one of its own; nothing happens then.
    /// </summary>
    public bool Press(string control)
    {
        if (Content is not { } content) return false;
        switch (control)
        {
            case AcceptControl:
                Accept();
                return true;
            case PrivacyPolicyControl:
                OpenLink(content.PrivacyPolicyUrl, "privacy policy");
                return true;
            case TermsOfServiceControl:
                OpenLink(content.TermsOfServiceUrl, "terms of service");
                return true;
            case OutsideControl or EscapeControl:
                // As on the phone: leaving is not an answer; the popup stays and says what it needs.
                IsCancelMessageShown = true;
                Changed?.Invoke();
                return true;
            default:
                return false;
        }
    }

    private void Accept()
    {
        Content = null;
        IsCancelMessageShown = false;
        Accepted++;
        ResumeGame();
        Changed?.Invoke();
        // The engine hands it to the receiver on its main thread, in the next frame.
        _device.Messages.SendMessage(ReceiverName, ClosedMessage, ClosedArgument);
    }

    private void OpenLink(string url, string what)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            _device.Log.Warning($"The privacy popup's {what} button has no link to open.");
            return;
        }
        DeviceLinks.For(_device).Open(url);
    }

    // The device's one pause, shared with its ad screens: whoever lets go last gives the exact earlier
    // time scale back.
    private void PauseGame() => Driftwell.Device.Pause.GamePause.For(_device).Hold(this);

    private void ResumeGame() => Driftwell.Device.Pause.GamePause.For(_device).Release(this);
}
