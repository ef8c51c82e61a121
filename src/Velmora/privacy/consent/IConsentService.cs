using Velmora.Initialization;

namespace Velmora.Consent;

/// <summary>
/// The user's consent decisions: read them, ask for them with the configured screens, and hear when
/// one changes. Main thread, except that a platform change may be announced from the device's thread.
/// </summary>
[ServiceIdentifyingType]
public interface IConsentService : ICoreService
{
    /// <summary>A single type's status changed (type, new status).</summary>
    event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>The status of one single type; a mask gives Unknown with a warning.</summary>
    ConsentStatus GetConsentStatus(ConsentType consentType);

    /// <summary>Sets every single type in the mask; no event, no save.</summary>
    void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus);

    /// <summary>Shows the views that answer for the asked types, then applies, announces and saves what they returned.</summary>
    Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType);

    /// <summary>Shows the management view with all five states and applies what it returns.</summary>
    Task<ConsentViewResult> OpenConsentManagementAsync();
}
