using System.Globalization;
using System.Numerics;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Engine;

namespace Driftwell.Device.Mediation;

/// <summary>
/// Draws the mediation SDK's ads into the engine's window, over the game and under the device's own
/// modal screens: the full-screen ad (its creative, which a click opens, a close control that appears
/// after the interstitial's delay, a rewarded video's countdown) on a canvas of its own while it is up,
/// and the bottom-centre banner on another while it is shown and loaded. Every ad carries a small
/// "Test ad" label with its unit, network and placement. Buttons carry the model's control names and
/// press them, so a click in the window and a replay's click of the same name do one thing.
/// </summary>
public sealed partial class MediationScreen
{
    public const string FullScreenCanvasName = "deviceMediationAd";
    public const string BannerCanvasName = "deviceMediationBanner";
    public const string CountdownName = "ad.countdown";
    public const string TestLabelName = "ad.testLabel";

    /// <summary>Over the game's canvases, under the privacy screens.</summary>
    public const int FullScreenSortOrder = DevicePanelKit.SortOrder - 500;
    public const int BannerSortOrder = DevicePanelKit.SortOrder - 600;

    public static readonly Vector2 BannerSize = new(320f, 50f);
    public static readonly Color Backdrop = Color.FromHex("#0B1F33");
    public static readonly Color Creative = Color.FromHex("#F4A261");
    public static readonly Color CloseColor = Color.FromHex("#E63946");
    public static readonly Color BannerColor = Color.FromHex("#2A9D8F");

    private readonly MediationModel _model;
    private readonly GameEngine _engine;
    private readonly DevicePanelKit _kit;
    private GameObject? _fullScreen;
    private FullScreenAd? _drawn;
    private Button? _close;
    private TextLabel? _countdown;
    private string[] _countdownTexts = [];
    private GameObject? _banner;
    private AdInfo? _drawnBanner;

    private MediationScreen(MediationModel model, GameEngine engine)
    {
        _model = model;
        _engine = engine;
        _kit = new DevicePanelKit(engine);
        model.Changed += Refresh;
    }

    /// <summary>The full-screen ad's canvas while one is up, else null.</summary>
    public GameObject? FullScreenRoot => Live(_fullScreen);

    /// <summary>The banner's canvas while it is drawn, else null.</summary>
    public GameObject? BannerRoot => Live(_banner);

    internal static MediationScreen Attach(MediationModel model, GameEngine engine) => new(model, engine);

    /// <summary>The button of a control while it is on screen (the close control only once it appeared).</summary>
    public Button? FindControl(string control)
    {
        var root = control == MediationModel.BannerControl ? BannerRoot : FullScreenRoot;
        var button = root is null ? null : DevicePanelKit.FindButton(root, control);
        return button is { GameObject.ActiveInHierarchy: true } ? button : null;
    }

    /// <summary>The screen point a tap on <paramref name="control"/> lands on, or null while it is not on screen.</summary>
    public Vector2? PointOf(string control) => DevicePanelKit.CentreOf(FindControl(control));

    private void Refresh()
    {
        RefreshFullScreen();
        RefreshBanner();
    }

    private void RefreshFullScreen()
    {
        var ad = _model.FullScreen;
        if (!ReferenceEquals(ad, _drawn))
        {
            if (FullScreenRoot is { } old) _engine.Destroy(old);
            _fullScreen = null;
            _drawn = ad;
            if (ad is not null) BuildFullScreen(ad);
        }
        if (ad is null) return;
        _close!.GameObject.SetActive(ad.CloseShown);
        if (_countdown is not null) _countdown.Text = _countdownTexts[Math.Clamp(ad.SecondsLeft, 0, _countdownTexts.Length - 1)];
    }

    private void RefreshBanner()
    {
        var ad = _model.BannerOnScreen;
        if (ReferenceEquals(ad, _drawnBanner)) return;
        if (BannerRoot is { } old) _engine.Destroy(old);
        _banner = null;
        _drawnBanner = ad;
        if (ad is not null) BuildBanner(ad);
    }

    private static GameObject? Live(GameObject? root) => root is { IsDestroyPending: false, IsDestroyed: false } ? root : null;

    private static string TestLabel(AdInfo ad) =>
        $"Test ad · {ad.AdUnitIdentifier} · {ad.NetworkName}" + (ad.Placement.Length > 0 ? $" · {ad.Placement}" : "");

    // Made once per ad, so the countdown's frame changes only swap texts.
    private static string[] CountdownTexts(FullScreenAd ad)
    {
        var texts = new string[ad.SecondsLeft + 1];
        texts[0] = "Reward earned";
        for (var i = 1; i < texts.Length; i++) texts[i] = string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s");
        return texts;
    }
}
