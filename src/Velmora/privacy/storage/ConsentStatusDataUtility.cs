namespace Velmora.Consent;

/// <summary>The stored keys of consent statuses: "consent_status_" followed by the type's text form.</summary>
public static class ConsentStatusDataUtility
{
    public const string ConsentStatusPrefKeyPrefix = "consent_status_";

    // Built once: statuses are read from frame code, which must not build strings.
    private static readonly string[] SingleKeys = ConsentTypes.Singles.Select(t => ConsentStatusPrefKeyPrefix + ConsentTypes.ToText(t)).ToArray();

    public static string GetConsentStatusPrefKey(ConsentType consentType)
    {
        var index = ConsentTypes.IndexOf(consentType);
        return index >= 0 ? SingleKeys[index] : ConsentStatusPrefKeyPrefix + ConsentTypes.ToText(consentType);
    }

    /// <summary>A stored number as a status; false for a number that is not one of the three.</summary>
    public static bool TryToStatus(int stored, out ConsentStatus status)
    {
        status = (ConsentStatus)stored;
        if (stored is >= (int)ConsentStatus.Unknown and <= (int)ConsentStatus.Denied) return true;
        status = ConsentStatus.Unknown;
        return false;
    }
}
