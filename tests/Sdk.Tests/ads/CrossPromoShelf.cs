using Velmora.CrossPromo;

namespace Kestrova.HyperCasual.Tests.ads;

/// <summary>
/// The cross-promotion side of the mechanisms' tests: hands out real cross-promotion ad objects (shown
/// through the device's web views), as many per unit as the test put on the shelf, and counts the asks.
/// An empty shelf answers none, as a service with nothing downloaded does.
/// </summary>
internal sealed class CrossPromoShelf : ICrossPromoService
{
    private readonly CrossPromoService _owner = new(null, null);
    private readonly Dictionary<AdUnit, int> _stock = new();
    private int _made;

    public Dictionary<AdUnit, int> Asks { get; } = new();

    /// <summary>Every ad handed out, in order.</summary>
    public List<WebViewAd> Handed { get; } = new();

    public bool IsInitialized => true;

    /// <summary>Puts <paramref name="count"/> more ads of <paramref name="unit"/> on the shelf (int.MaxValue: never runs out).</summary>
    public CrossPromoShelf Stock(AdUnit unit, int count = int.MaxValue)
    {
        _stock[unit] = count;
        return this;
    }

    public int AsksFor(AdUnit unit) => Asks.GetValueOrDefault(unit);

    public IAd? GetAd(AdUnit adUnit) => GetAd(adUnit, "default");

    public IAd? GetAd(AdUnit adUnit, string placement)
    {
        Asks[adUnit] = AsksFor(adUnit) + 1;
        if (_stock.GetValueOrDefault(adUnit) <= 0) return null;
        if (_stock[adUnit] != int.MaxValue) _stock[adUnit]--;
        var id = $"cp-{adUnit}-{++_made}";
        var info = new DisplayedAdInfo(placement, id, "com.other.game", "Other", "", "", "game", "", "");
        WebViewAd ad = adUnit switch
        {
            AdUnit.Interstitial => new Interstitial(id, "file:///host.html", "file:///content.png", info, _owner),
            AdUnit.Rewarded => new Rewarded(id, "file:///host.html", "file:///content.png", info, _owner),
            AdUnit.Banner => new Banner(id, "file:///host.html", "file:///content.png", info, _owner),
            _ => throw new ArgumentOutOfRangeException(nameof(adUnit)),
        };
        Handed.Add(ad);
        return ad;
    }

    public bool IsAdAvailable(AdUnit adUnit) => _stock.GetValueOrDefault(adUnit) > 0;

    public bool IsAdAvailable(AdUnit adUnit, string placement) => IsAdAvailable(adUnit);

    public void Initialize() { }

    public void Deinitialize() { }
}
