namespace Velmora.Consent;

/// <summary>One configured consent view: the types it asks for, its class, and whether they are asked at start-up.</summary>
[Serializable]
public sealed class ConsentTypeViewConfiguration
{
    public ConsentType consentType;
    public string consentViewTypeName = "";
    public bool askForConsentAutomatically;
}
