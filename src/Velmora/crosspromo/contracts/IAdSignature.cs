namespace Velmora.CrossPromo;

/// <summary>An ad network's signature of one promoted app; not requested on this platform.</summary>
public interface IAdSignature
{
    string Signature { get; }

    string Nonce { get; }

    long Timestamp { get; }

    ushort CampaignId { get; }

    string PromotedAppId { get; }

    string PromotingAppId { get; }
}
