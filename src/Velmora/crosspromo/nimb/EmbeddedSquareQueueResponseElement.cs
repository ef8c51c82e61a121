/*
 * Extends the common queue element with the embedded square's video asset.
 */
using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

public sealed class EmbeddedSquareQueueResponseElement : QueueResponseElement
{
    [SerializeToJsonAs("assets")] public EmbeddedSquareAssetCollection? assets;
}
