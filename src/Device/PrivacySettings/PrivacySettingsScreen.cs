using System.Numerics;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Engine;

namespace Driftwell.Device.PrivacySettings;

/// <summary>
/// Draws a device's <see cref="PrivacySettingsModel"/> into the engine's window with the privacy popup's
/// look: the scene dimmed behind a panel listing the privacy policy and the age (shown, not switchable),
/// the analytics and profiling switches, the advertising identifier's platform status with its note, and
/// Done. Its buttons are named after the model's controls and press them, so a tap in the window and a
/// replay's click of the same name do one thing. A tap on the dim does nothing: leaving is Done.
/// </summary>
public sealed class PrivacySettingsScreen
{
    public const string CanvasName = "devicePrivacySettings";
    public const string PanelName = "privacy.settings.panel";
    public const string PrivacyPolicyName = "privacy.settings.privacyPolicy";
    public const string AgeName = "privacy.settings.age";
    public const string AdvertisingIdentifierName = "privacy.settings.advertisingIdentifier";
    public const string OutsideName = "privacy.settings.outside";

    internal const float PanelWidth = 500f;
    internal const float TextWidth = 440f;
    private const float RowHeight = 64f;

    private static readonly Color Off = Color.FromHex("#8D99AE");

    private readonly PrivacySettingsModel _model;
    private readonly GameEngine _engine;
    private readonly DevicePanelKit _kit;
    private GameObject? _root;
    private PrivacySettingsContent? _built;
    private readonly Dictionary<string, (Image Box, TextLabel Label)> _switches = new();

    private PrivacySettingsScreen(PrivacySettingsModel model, GameEngine engine)
    {
        _model = model;
        _engine = engine;
        _kit = new DevicePanelKit(engine);
        model.Changed += Refresh;
    }

    /// <summary>The screen's canvas while it is up, else null.</summary>
    public GameObject? Root => _root is { IsDestroyPending: false, IsDestroyed: false } root ? root : null;

    public static PrivacySettingsScreen Attach(PrivacySettingsModel model, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(engine);
        return new PrivacySettingsScreen(model, engine);
    }

    /// <summary>The button of one of the model's controls while the screen is up (Escape has none).</summary>
    public Button? FindControl(string control) => Root is { } root ? DevicePanelKit.FindButton(root, control) : null;

    /// <summary>The text of a named label on the screen while it is up, else null.</summary>
    public string? TextOf(string name)
    {
        if (Root is not { } root) return null;
        var labels = new List<TextLabel>();
        root.GetComponentsInChildren(labels);
        return labels.Find(l => l.GameObject.Name == name)?.Text;
    }

    /// <summary>The centre of a control's button on screen while it is up, else null.</summary>
    public Vector2? PointOf(string control) => DevicePanelKit.CentreOf(FindControl(control));

    private void Refresh()
    {
        if (_model.Content is not { } content)
        {
            if (Root is { } shown) _engine.Destroy(shown);
            _root = null;
            _built = null;
            return;
        }
        if (Root is null || !ReferenceEquals(_built, content)) Build(content);
        Switch(PrivacySettingsModel.AnalyticsControl, _model.Analytics);
        Switch(PrivacySettingsModel.ProfilingControl, _model.Profiling);
    }

    private void Switch(string control, int status)
    {
        var (box, label) = _switches[control];
        var on = status == PrivacySettingsModel.Granted;
        box.Color = on ? DevicePanelKit.AcceptGreen : Off;
        label.Text = on ? "ON" : "OFF";
    }

    private void Build(PrivacySettingsContent content)
    {
        if (Root is { } old) _engine.Destroy(old);
        _switches.Clear();
        var root = _kit.Canvas(CanvasName);
        root.AddComponent<PrivacySettingsBackKey>().Model = _model;
        var t = root.Transform;
        _kit.Dimmed(t, OutsideName);

        var note = WrappedText.Wrap(content.AdvertisingIdentifierNote, TextWidth, 20f);
        var noteHeight = Math.Max(1, WrappedText.LineCount(note)) * 20f * 1.25f;
        var height = 90f + 4 * RowHeight + 44f + noteHeight + 24f + 84f + 30f;
        var p = _kit.Panel(t, PanelName, new Vector2(PanelWidth, height)).Transform;
        var top = -height / 2f;

        _kit.Label(p, "privacy.settings.title", content.Title, new Vector2(0f, top + 45f), new Vector2(TextWidth, 60f), 34f, DevicePanelKit.Ink, bold: true);
        var row = top + 90f + RowHeight / 2f;
        Fixed(p, PrivacyPolicyName, "Privacy policy", content.PrivacyPolicy == PrivacySettingsModel.Granted ? "Accepted" : PrivacySettingsModel.Describe(content.PrivacyPolicy), row);
        Fixed(p, AgeName, "Over 16", content.Over16YearsOld == PrivacySettingsModel.Granted ? "Confirmed" : PrivacySettingsModel.Describe(content.Over16YearsOld), row + RowHeight);
        SwitchRow(p, PrivacySettingsModel.AnalyticsControl, "Analytics", row + 2 * RowHeight);
        SwitchRow(p, PrivacySettingsModel.ProfilingControl, "Profiling", row + 3 * RowHeight);
        Fixed(p, AdvertisingIdentifierName, "Advertising identifier", PrivacySettingsModel.Describe(content.AdvertisingIdentifier), row + 4 * RowHeight);
        var noteTop = row + 4 * RowHeight + 22f;
        _kit.Label(p, AdvertisingIdentifierName + ".note", note, new Vector2(0f, noteTop + noteHeight / 2f), new Vector2(TextWidth, noteHeight), 20f,
            DevicePanelKit.Ink, bold: false);
        _kit.TextButton(p, PrivacySettingsModel.DoneControl, "Done", new Vector2(0f, noteTop + noteHeight + 24f + 42f), new Vector2(300f, 84f),
            DevicePanelKit.AcceptGreen, 30f, () => _model.Press(PrivacySettingsModel.DoneControl));
        _root = root;
        _built = content;
    }

    private void Fixed(Transform panel, string name, string caption, string value, float y)
    {
        Caption(panel, caption, y);
        _kit.Label(panel, name, value, new Vector2(TextWidth / 4f, y), new Vector2(TextWidth / 2f, RowHeight), 24f, DevicePanelKit.Ink, bold: true,
            TextAlignment.MiddleRight);
    }

    private void SwitchRow(Transform panel, string control, string caption, float y)
    {
        Caption(panel, caption, y);
        var button = _kit.TextButton(panel, control, "", new Vector2(TextWidth / 2f - 60f, y), new Vector2(120f, 48f), Off, 24f,
            () => _model.Press(control));
        _switches[control] = (button.GameObject.GetComponent<Image>()!, button.GameObject.GetComponentInChildren<TextLabel>()!);
    }

    private void Caption(Transform panel, string caption, float y) =>
        _kit.Label(panel, caption, caption, new Vector2(-TextWidth / 4f, y), new Vector2(TextWidth / 2f, RowHeight), 24f, DevicePanelKit.Ink, bold: false,
            TextAlignment.MiddleLeft);
}
