/*
 * Holds a banner's creative addresses as read from JSON, null when absent.
 */
using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

public sealed class BannerAssetCollection
{
    [SerializeToJsonAs("standard")] public string? standardBannerUrl;
    [SerializeToJsonAs("ipad")] public string? ipadBannerUrl;
}
