/*
 * Implements IAdSignature on top of serializable fields: the attributes give the JSON names, and
 * the properties read the fields at each call. GetSkAdNetworkSignatureAsync returns a new instance
 * with nothing filled in, so its texts are empty and its numbers zero.
 */
using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

/// <summary>An ad-network signature; on this platform always the empty one.</summary>
public sealed class SignResponse : IAdSignature
{
    [SerializeToJsonAs("promoted_app")] public string promotedAppId = "";
    [SerializeToJsonAs("source_app")] public string promotingAppId = "";
    [SerializeToJsonAs("nonce")] public string nonce = "";
    [SerializeToJsonAs("signature")] public string signature = "";
    [SerializeToJsonAs("campaign_id")] public ushort campaignId;
    [SerializeToJsonAs("timestamp")] public long timestamp;

    public string Signature => signature;

    public string Nonce => nonce;

    public long Timestamp => timestamp;

    public ushort CampaignId => campaignId;

    public string PromotedAppId => promotedAppId;

    public string PromotingAppId => promotingAppId;
}
