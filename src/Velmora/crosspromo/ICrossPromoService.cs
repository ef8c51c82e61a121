using Velmora.Initialization;

namespace Velmora.CrossPromo;

/// <summary>Cross-promotion ads for the publisher's other games, per ad unit and placement. Main thread.</summary>
[ServiceIdentifyingType]
public interface ICrossPromoService : ICoreService
{
    bool IsAdAvailable(AdUnit adUnit);

    bool IsAdAvailable(AdUnit adUnit, string placement);

    IAd? GetAd(AdUnit adUnit);

    IAd? GetAd(AdUnit adUnit, string placement);
}
