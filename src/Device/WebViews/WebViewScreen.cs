using System.Numerics;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Engine;

namespace Driftwell.Device.WebViews;

/// <summary>
/// Draws a device's <see cref="WebViewsModel"/> into the engine's window, on a canvas of its own above
/// the game's: the banner's creative across the bottom, and a full-screen ad's creative over the dimmed
/// scene with its close control in the top corner once the delay has passed. Pictures are drawn as they
/// are; videos play through the engine's video player into a render texture. Its buttons are named after
/// the model's controls and press them, so a tap in the window and a replay's click do one thing.
/// </summary>
public sealed class WebViewScreen
{
    public const string BannerCanvasName = "deviceCrossPromoBanner";
    public const string FullScreenCanvasName = "deviceCrossPromoFullScreen";

    /// <summary>The banner's height for the 320 x 50 creatives, stretched over the canvas's width.</summary>
    public const float BannerHeight = 540f * 50f / 320f;

    public static readonly Vector2 VideoSize = new(270, 480);

    private readonly WebViewsModel _model;
    private readonly GameEngine _engine;
    private readonly DevicePanelKit _kit;
    private GameObject? _banner;
    private GameObject? _fullScreen;
    private WebViewAd? _bannerShown;
    private WebViewAd? _fullScreenShown;

    private WebViewScreen(WebViewsModel model, GameEngine engine)
    {
        _model = model;
        _engine = engine;
        _kit = new DevicePanelKit(engine);
        model.Changed += Refresh;
    }

    public static WebViewScreen Attach(WebViewsModel model, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(engine);
        return new WebViewScreen(model, engine);
    }

    public GameObject? BannerRoot => Live(_banner);

    public GameObject? FullScreenRoot => Live(_fullScreen);

    /// <summary>The button of a control while it is on screen (the close control only after its delay).</summary>
    public Button? FindControl(string control)
    {
        var root = control == WebViewsModel.BannerControl ? BannerRoot : FullScreenRoot;
        var button = root is null ? null : DevicePanelKit.FindButton(root, control);
        return button is { IsActiveAndEnabled: true } ? button : null;
    }

    /// <summary>The screen point a tap on <paramref name="control"/> lands on, or null while it is not on screen.</summary>
    public Vector2? PointOf(string control) => DevicePanelKit.CentreOf(FindControl(control));

    private void Refresh()
    {
        if (!ReferenceEquals(_model.Banner, _bannerShown))
        {
            Destroy(ref _banner);
            _bannerShown = _model.Banner;
            if (_bannerShown is { } banner) _banner = BuildBanner(banner);
        }
        BannerRoot?.SetActive(_model.IsBannerVisible);
        if (!ReferenceEquals(_model.FullScreen, _fullScreenShown))
        {
            Destroy(ref _fullScreen);
            _fullScreenShown = _model.FullScreen;
            if (_fullScreenShown is { } ad) _fullScreen = BuildFullScreen(ad);
        }
    }

    private GameObject BuildBanner(WebViewAd ad)
    {
        var root = _kit.Canvas(BannerCanvasName);
        // Below the full-screen ads, above the game.
        root.GetComponent<Canvas>()!.SortOrder = DevicePanelKit.SortOrder - 1;
        var image = _kit.Box(root.Transform, WebViewsModel.BannerControl, Vector2.Zero, new Vector2(540f, BannerHeight), Color.Black, 0f);
        image.Rect!.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0.5f, 1f));
        image.Texture = Picture(ad.Page.CreativePath);
        image.Color = Color.White;
        image.GameObject.AddComponent<Button>().AddClickListener(() => _model.Press(WebViewsModel.BannerControl));
        return root;
    }

    private GameObject BuildFullScreen(WebViewAd ad)
    {
        var root = _kit.Canvas(FullScreenCanvasName);
        _kit.Box(root.Transform, "crosspromo.backdrop", Vector2.Zero, new Vector2(6000f, 6000f), Color.Black, 0f).BlocksPointer = true;
        var creative = _kit.Box(root.Transform, WebViewsModel.CreativeControl, Vector2.Zero, new Vector2(540f, 960f), Color.White, 0f);
        creative.GameObject.AddComponent<Button>().AddClickListener(() => _model.Press(WebViewsModel.CreativeControl));
        if (ad.IsVideo)
        {
            var target = new RenderTexture((int)VideoSize.X, (int)VideoSize.Y, "crosspromo.video");
            var player = creative.GameObject.AddComponent<VideoPlayer>();
            player.TargetTexture = target;
            player.AudioOutput = false;
            player.IsLooping = true;
            player.Url = ad.Page.CreativePath;
            player.Play();
            creative.Texture = target.Texture;
        }
        else
        {
            creative.Texture = Picture(ad.Page.CreativePath);
        }
        var close = _kit.TextButton(root.Transform, WebViewsModel.CloseControl, "X", Vector2.Zero, new Vector2(72f, 72f), DevicePanelKit.Ink, 34f,
            () => _model.Press(WebViewsModel.CloseControl));
        close.Rect!.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(1f, 0f));
        root.AddComponent<WebViewCloseDelay>().Attach(_model, close.GameObject, creative.GameObject.GetComponent<VideoPlayer>());
        return root;
    }

    private Texture? Picture(string path)
    {
        var texture = new Texture(1, 1, "crosspromo.creative");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"Cross-promotion creative {path} cannot be read: {e.Message}");
            return null;
        }
        if (texture.LoadImage(bytes, out var error)) return texture;
        _engine.Log.Warning($"Cross-promotion creative {path} is not a picture the device can draw: {error}");
        return null;
    }

    private void Destroy(ref GameObject? root)
    {
        if (Live(root) is { } shown) _engine.Destroy(shown);
        root = null;
    }

    private static GameObject? Live(GameObject? root) => root is { IsDestroyPending: false, IsDestroyed: false } ? root : null;
}
