using System.Numerics;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Engine;

namespace Driftwell.Device.Mediation;

/// <summary>How the ads are laid out: all from the centre of a 540 x 960 canvas, the banner from its bottom edge.</summary>
public sealed partial class MediationScreen
{
    private void BuildFullScreen(FullScreenAd ad)
    {
        var root = Canvas(FullScreenCanvasName, FullScreenSortOrder);
        var t = root.Transform;
        // The ad itself is the whole screen, as a phone's interstitial is: a tap anywhere but on the close
        // control is a click-through. One fill over the scene, since a software rasteriser pays per pixel.
        var kind = ad.IsRewarded ? "Rewarded video" : "Interstitial";
        var creative = _kit.TextButton(t, MediationModel.ClickControl, $"{ad.Ad.NetworkName}\n{kind}\n\nTap to learn more", Vector2.Zero,
            new Vector2(6000f, 6000f), Backdrop, 34f, () => _model.Press(MediationModel.ClickControl));
        creative.PressedBrightness = 0.85f;
        var text = creative.Label!;
        // Plain text: an outline draws each glyph eight more times.
        text.OutlineWidth = 0f;
        text.Color = Creative;
        text.GameObject.GetComponent<UiRect>()!.Size = new Vector2(480f, 300f);
        var image = creative.GameObject.GetComponent<Image>()!;
        image.Rounded = false;
        _close = _kit.TextButton(t, MediationModel.CloseControl, "X", new Vector2(225f, -430f), new Vector2(64f, 64f), CloseColor, 30f,
            () => _model.Press(MediationModel.CloseControl));
        _close.Label!.OutlineWidth = 0f;
        _countdown = null;
        if (ad.IsRewarded)
        {
            _countdownTexts = CountdownTexts(ad);
            _countdown = _kit.Label(t, CountdownName, _countdownTexts[^1], new Vector2(-120f, -430f), new Vector2(260f, 50f), 26f, Color.White, bold: true);
        }
        _kit.Label(t, TestLabelName, TestLabel(ad.Ad), new Vector2(0f, 420f), new Vector2(520f, 40f), 18f, Color.White, bold: false);
        _fullScreen = root;
    }

    private void BuildBanner(AdInfo ad)
    {
        var root = Canvas(BannerCanvasName, BannerSortOrder);
        var button = _kit.TextButton(root.Transform, MediationModel.BannerControl, ad.NetworkName, Vector2.Zero, BannerSize, BannerColor, 20f,
            () => _model.PressBanner());
        button.Label!.OutlineWidth = 0f;
        button.Rect!.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0.5f, 1f));
        var label = _kit.Label(button.Transform, TestLabelName, TestLabel(ad), Vector2.Zero, new Vector2(BannerSize.X, 14f), 11f, Color.White, bold: false);
        label.GameObject.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(0.5f, 1f));
        _banner = root;
    }

    private GameObject Canvas(string name, int sortOrder)
    {
        var root = _kit.Canvas(name);
        root.GetComponent<Canvas>()!.SortOrder = sortOrder;
        return root;
    }
}
