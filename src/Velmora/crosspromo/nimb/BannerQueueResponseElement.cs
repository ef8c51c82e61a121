/*
 * Adds the banner creatives to the shared queue element fields.
 */
using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

public sealed class BannerQueueResponseElement : QueueResponseElement
{
    [SerializeToJsonAs("assets")] public BannerAssetCollection? assets;
}
