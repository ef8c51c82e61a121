namespace Velmora.Consent;

/// <summary>What the user decided about one consent type; the number is what the stores keep.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    Granted = 1,
    Denied = 2,
}
