namespace Velmora.CrossPromo;

/// <summary>Embedded squares: no host page and nothing kept; each ad plays its video into the game's texture.</summary>
public sealed class EmbeddedSquareController : AdUnitControllerBase
{
    public EmbeddedSquareController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;

    public override IAd? GetAdForPlacement(string placement) =>
        NextReady(placement, requireHostContent: false) is { } entry
            ? new EmbeddedSquare(entry.localContentAssetUrl, true, InfoOf(placement, entry), Service)
            : null;
}
