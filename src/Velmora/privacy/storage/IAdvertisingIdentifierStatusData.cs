namespace Velmora.Consent;

/// <summary>
/// The platform's source of the advertising-identifier consent: the device's own limit-ad-tracking
/// setting decides it, and the app cannot change it.
/// </summary>
public interface IAdvertisingIdentifierStatusData
{
    /// <summary>Raised when the platform's answer changes the status (possibly off the main thread).</summary>
    event Action<ConsentStatus>? ConsentStatusChanged;

    /// <summary>Completes when the platform has answered (or did not in time).</summary>
    Task WaitForInitialization();

    ConsentStatus GetConsentStatus();

    void SetConsentStatus(ConsentStatus consentStatus);
}
