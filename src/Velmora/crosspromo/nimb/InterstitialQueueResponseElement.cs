/*
 * Extends the common queue element with an interstitial's own assets.
 */
using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

public sealed class InterstitialQueueResponseElement : QueueResponseElement
{
    [SerializeToJsonAs("assets")] public InterstitialAssetCollection? assets;
}
