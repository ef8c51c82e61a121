namespace Driftwell.Device.PrivacyPopup;

/// <summary>What the popup shows, as the framework's view passed it: its texts and the two links.</summary>
public sealed record PrivacyPopupContent(
    string Title,
    string Description,
    string TermsOfServiceButton,
    string PrivacyPolicyButton,
    string AcknowledgeButton,
    string TermsOfServiceUrl,
    string PrivacyPolicyUrl,
    string CancelMessage);
