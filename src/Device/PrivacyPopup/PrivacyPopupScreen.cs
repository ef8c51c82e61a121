using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Device.PrivacyPopup;

/// <summary>
/// Draws a device's <see cref="PrivacyPopupModel"/> into the engine's window: the scene dimmed behind a
/// panel with the title, the wrapped text, the privacy-policy and terms link buttons, the accept button
/// and, after a tap outside or Escape, the cancel message. Its buttons are named after the model's
/// controls and press them, so a tap in the window and a replay's click of the same name do one thing.
/// Built when the popup shows, on a canvas of its own above the game's that survives scene loads, and
/// taken down when it closes.
/// </summary>
public sealed class PrivacyPopupScreen
{
    public const string CanvasName = "devicePrivacyPopup";
    public const string PanelName = "privacy.panel";
    public const string TitleName = "privacy.title";
    public const string TextName = "privacy.text";
    public const string CancelMessageName = "privacy.cancelMessage";

    /// <summary>Above every canvas the game makes: the popup is modal.</summary>
    public const int SortOrder = DevicePanelKit.SortOrder;

    internal const float PanelWidth = 480f;
    internal const float TextWidth = 420f;
    internal const float TextFontSize = 24f;

    private readonly PrivacyPopupModel _model;
    private readonly GameEngine _engine;
    private readonly DevicePanelKit _kit;
    private GameObject? _root;
    private TextLabel? _cancelMessage;

    private PrivacyPopupScreen(PrivacyPopupModel model, GameEngine engine)
    {
        _model = model;
        _engine = engine;
        _kit = new DevicePanelKit(engine);
        model.Changed += Refresh;
    }

    /// <summary>The popup's canvas while it is on screen, else null.</summary>
    public GameObject? Root => _root is { IsDestroyPending: false, IsDestroyed: false } root ? root : null;

    /// <summary>Draws <paramref name="model"/> in <paramref name="engine"/>'s window from now on.</summary>
    public static PrivacyPopupScreen Attach(PrivacyPopupModel model, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(engine);
        return new PrivacyPopupScreen(model, engine);
    }

    /// <summary>The button of one of the model's controls while the popup is up (Escape has none).</summary>
    public Button? FindControl(string control)
    {
        return Root is { } root ? DevicePanelKit.FindButton(root, control) : null;
    }

    /// <summary>
    /// The screen point a tap on <paramref name="control"/> lands on while the popup is up: the centre of
    /// its button, or for a tap outside a corner of the dimmed scene. Null when it is closed or the
    /// control has no place on screen (Escape).
    /// </summary>
    public Vector2? PointOf(string control)
    {
        if (Root is null) return null;
        if (control == PrivacyPopupModel.OutsideControl) return new Vector2(1f, 1f);
        return DevicePanelKit.CentreOf(FindControl(control));
    }

    private void Refresh()
    {
        if (_model.Content is not { } content)
        {
            if (Root is { } shown) _engine.Destroy(shown);
            _root = null;
            _cancelMessage = null;
            return;
        }
        // A second show replaces the texts: the old panel goes, the new one is built in its place.
        if (Root is null || !ReferenceEquals(_root!.GetComponent<PrivacyPopupBackKey>()?.Content, content)) Build(content);
        _cancelMessage!.Enabled = _model.IsCancelMessageShown;
    }

    private void Build(PrivacyPopupContent content)
    {
        if (Root is { } old) _engine.Destroy(old);
        var root = _kit.Canvas(CanvasName);
        root.AddComponent<PrivacyPopupBackKey>().Attach(_model, content);
        var t = root.Transform;

        // The dim catches every tap that misses the panel: a tap outside.
        _kit.Dimmed(t, PrivacyPopupModel.OutsideControl).AddClickListener(() => _model.Press(PrivacyPopupModel.OutsideControl));

        var text = WrappedText.Wrap(content.Description, TextWidth, TextFontSize);
        var textHeight = Math.Max(1, WrappedText.LineCount(text)) * TextFontSize * 1.25f;
        var height = 90f + textHeight + 24f + 64f + 24f + 84f + 70f;
        var panel = _kit.Panel(t, PanelName, new Vector2(PanelWidth, height));
        var p = panel.Transform;
        var top = -height / 2f;

        _kit.Label(p, TitleName, content.Title, new Vector2(0f, top + 45f), new Vector2(TextWidth, 60f), 34f, DevicePanelKit.Ink, bold: true);
        _kit.Label(p, TextName, text, new Vector2(0f, top + 90f + textHeight / 2f), new Vector2(TextWidth, textHeight), TextFontSize, DevicePanelKit.Ink, bold: false);
        var links = top + 90f + textHeight + 24f + 32f;
        PressButton(p, PrivacyPopupModel.PrivacyPolicyControl, content.PrivacyPolicyButton, new Vector2(-107f, links), new Vector2(200f, 64f), DevicePanelKit.LinkBlue, 22f);
        PressButton(p, PrivacyPopupModel.TermsOfServiceControl, content.TermsOfServiceButton, new Vector2(107f, links), new Vector2(200f, 64f), DevicePanelKit.LinkBlue, 22f);
        var accept = links + 32f + 24f + 42f;
        PressButton(p, PrivacyPopupModel.AcceptControl, content.AcknowledgeButton, new Vector2(0f, accept), new Vector2(360f, 84f), DevicePanelKit.AcceptGreen, 30f);
        _cancelMessage = _kit.Label(p, CancelMessageName, WrappedText.Wrap(content.CancelMessage, TextWidth, 20f), new Vector2(0f, accept + 42f + 35f),
            new Vector2(TextWidth, 60f), 20f, DevicePanelKit.Warning, bold: true);
        _root = root;
    }

    private void PressButton(Transform parent, string control, string text, Vector2 position, Vector2 size, Color color, float fontSize) =>
        _kit.TextButton(parent, control, text, position, size, color, fontSize, () => _model.Press(control));
}
