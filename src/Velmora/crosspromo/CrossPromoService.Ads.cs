/*
 * Answers whether a unit has an ad for a placement, and hands that ad out. Overloads without a
 * placement use the default from the unit's configuration, and generic ones map the ad class to
 * its unit first. Each path ends in the unit's controller, which is not asked when the placement
 * is empty: the answer is then false or null.
 */
namespace Velmora.CrossPromo;

public sealed partial class CrossPromoService
{
    public bool IsAdAvailable(AdUnit adUnit) => IsAdAvailable(adUnit, DefaultPlacement(adUnit));

    public bool IsAdAvailable(AdUnit adUnit, string placement) =>
        !string.IsNullOrEmpty(placement) && GetAdUnitController(adUnit).IsAdAvailableForPlacement(placement);

    public bool IsAdAvailable<T>() where T : IAd => IsAdAvailable(ConvertTypeToAdUnit(typeof(T)));

    public bool IsAdAvailable<T>(string placement) where T : IAd => IsAdAvailable(ConvertTypeToAdUnit(typeof(T)), placement);

    public IAd? GetAd(AdUnit adUnit) => GetAd(adUnit, DefaultPlacement(adUnit));

    public IAd? GetAd(AdUnit adUnit, string placement) =>
        string.IsNullOrEmpty(placement) ? null : GetAdUnitController(adUnit).GetAdForPlacement(placement);

    public T? GetAd<T>() where T : class, IAd => GetAd(ConvertTypeToAdUnit(typeof(T))) as T;

    public T? GetAd<T>(string placement) where T : class, IAd => GetAd(ConvertTypeToAdUnit(typeof(T)), placement) as T;

    /// <summary>
    /// Compares exact classes: Banner gives AdUnit.Banner, while IAd itself, which the generic
    /// constraint allows, ends in the ArgumentException.
    /// </summary>
    public static AdUnit ConvertTypeToAdUnit(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(Banner)) return AdUnit.Banner;
        if (type == typeof(EmbeddedSquare)) return AdUnit.EmbeddedSquare;
        if (type == typeof(Interstitial)) return AdUnit.Interstitial;
        if (type == typeof(Rewarded)) return AdUnit.Rewarded;
        throw new ArgumentException(string.Format("Unsupported ad type: {0}", type.FullName), nameof(type));
    }

    private string DefaultPlacement(AdUnit adUnit) => GetAdUnitConfiguration(adUnit).defaultPlacementIdentifier ?? "";
}
