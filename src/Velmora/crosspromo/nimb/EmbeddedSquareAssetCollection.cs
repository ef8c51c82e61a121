/*
 * Carries an embedded square's video address, null when JSON omits it.
 */
using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

public sealed class EmbeddedSquareAssetCollection
{
    [SerializeToJsonAs("video")] public string? videoUrl;
}
