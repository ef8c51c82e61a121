using System.Numerics;
using Driftwell.Engine;
using Kestrova.HyperCasual;
using Velmora.CrossPromo;

namespace Driftwell.App;

/// <summary>
/// The embedded-square ad on the screen: the cross-promotion service's next square of its default
/// placement, played by the device's video player into a render texture the panel shows beside the journals.
/// </summary>
internal sealed partial class TesterPanel
{
    public const string SquareName = "tester.square";

    /// <summary>The replay control of the square's button.</summary>
    public const string SquareControl = "tester.square";
    private const int SquarePixels = 256;

    private Image? _squareImage;
    private RenderTexture? _squareTexture;
    private EmbeddedSquare? _square;

    /// <summary>The square that plays, or null.</summary>
    public EmbeddedSquare? PlayingSquare => _square;

    /// <summary>The image the square plays on.</summary>
    internal Image? SquareImage => _squareImage;

    private void BuildSquare(Transform panel)
    {
        _squareImage = Box(panel, SquareName, new Vector2(170f, 20f), new Vector2(140f, 140f), Ink, 0f);
        _squareImage.GameObject.SetActive(false);
    }

    /// <summary>Plays the next embedded square, or stops the one that plays.</summary>
    public void ToggleSquare()
    {
        if (_squareImage is null) return;
        if (_square is { IsDestroyed: false } playing)
        {
            playing.Hide();
            return;
        }
        if (SdkServices.CrossPromo()?.GetAd(AdUnit.EmbeddedSquare) is not EmbeddedSquare square)
        {
            Engine.Log.Info("Tester: no embedded square is ready.");
            return;
        }
        _squareTexture ??= new RenderTexture(SquarePixels, SquarePixels, SquareName);
        _squareImage.Texture = _squareTexture.Texture;
        _squareImage.Color = Color.White;
        _squareImage.GameObject.SetActive(true);
        _square = square;
        square.Show(_squareTexture, _squareImage.GameObject, SquareHidden);
        Engine.Log.Info($"Tester: playing the embedded square of {square.currentlyDisplayedAdInfo.promotedAppId}.");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        if (_square is { IsDestroyed: false } playing) playing.Hide();
    }

    private void SquareHidden(EmbeddedSquare square)
    {
        if (!ReferenceEquals(square, _square)) return;
        _square = null;
        Engine.Log.Info("Tester: the embedded square stopped.");
        if (_squareImage is { IsDestroyed: false } image) image.GameObject.SetActive(false);
    }
}
