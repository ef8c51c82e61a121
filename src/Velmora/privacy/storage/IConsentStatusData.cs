namespace Velmora.Consent;

/// <summary>A store of consent statuses (every type but the advertising identifier).</summary>
public interface IConsentStatusData
{
    /// <summary>Completes when the store can be read.</summary>
    Task WaitForInitialization();

    ConsentStatus GetConsentStatus(ConsentType consentType);

    void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus);

    /// <summary>True when the statuses were written.</summary>
    Task<bool> SaveConsentStatuses();
}
