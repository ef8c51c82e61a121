using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

/// <summary>One waterfall per unit, each in serving order; a unit not asked for or not answered stays null.</summary>
public sealed class QueueAdUnits
{
    [SerializeToJsonAs("banner")] public List<BannerQueueResponseElement?>? banners;
    [SerializeToJsonAs("interstitial")] public List<InterstitialQueueResponseElement?>? interstitials;
    [SerializeToJsonAs("rewarded")] public List<RewardedQueueResponseElement?>? rewarded;
    [SerializeToJsonAs("video")] public List<EmbeddedSquareQueueResponseElement?>? embeddedSquares;
}
