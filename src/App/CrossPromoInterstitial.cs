using Driftwell.Engine;
using Velmora.CrossPromo;

namespace Driftwell.App;

/// <summary>
/// Until the SDK's ad mechanisms ask for cross-promotion ads themselves, the window's I key and the replay
/// control "crosspromo.interstitial" ask the cross-promotion service for an interstitial and show it.
/// </summary>
internal static class CrossPromoInterstitial
{
    public const string ReplayControl = "crosspromo.interstitial";

    /// <summary>Shows the next ready interstitial, or says that none is ready.</summary>
    public static void Show(EngineLog log)
    {
        if (Core.GetService<ICrossPromoService>() is not { } service)
        {
            log.Info("Cross-promotion is not running; no interstitial to show.");
            return;
        }
        if (service.GetAd(AdUnit.Interstitial) is not { } ad)
        {
            log.Info("No cross-promotion interstitial is ready to show.");
            return;
        }
        ad.Show();
    }
}
