/*
 * Adds the rewarded creatives to the shared members; null assets make ProcessQueueResponse throw.
 */
using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

public sealed class RewardedQueueResponseElement : QueueResponseElement
{
    [SerializeToJsonAs("assets")] public RewardedAssetCollection? assets;
}
