using System.Collections.Concurrent;

namespace Velmora.CrossPromo;

/// <summary>
/// A controller whose ads are shown by the device's web views: it keeps the live ads by identifier, so
/// the device's answers (which name the identifier) find them.
/// </summary>
public abstract class WebViewAdController<TAd> : AdUnitControllerBase where TAd : WebViewAd
{
    // Device answers may arrive off the main thread (the rewarded listener).
    protected readonly ConcurrentDictionary<string, TAd> activeAds = new(StringComparer.Ordinal);

    protected WebViewAdController(CrossPromoService service)
        : base(service)
    {
    }

    public int ActiveAdCount => activeAds.Count;

    /// <summary>The ads of the last start are forgotten too: the device's answers about them find nothing.</summary>
    public override void ClearWaterfalls()
    {
        base.ClearWaterfalls();
        activeAds.Clear();
    }

    public TAd? Find(string id) => id is not null && activeAds.TryGetValue(id, out var ad) ? ad : null;

    public override IAd? GetAdForPlacement(string placement)
    {
        if (NextReady(placement, requireHostContent: true) is not { } entry) return null;
        var identifier = NewIdentifier();
        var ad = Create(identifier, entry.localHostAssetUrl, entry.localContentAssetUrl, InfoOf(placement, entry));
        activeAds[identifier] = ad;
        return ad;
    }

    protected abstract TAd Create(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info);

    /// <summary>True for "true" in any letter case, blanks around it ignored.</summary>
    public static bool ParseBoolean(string? data) => string.Equals(data?.Trim(), "true", StringComparison.OrdinalIgnoreCase);
}
