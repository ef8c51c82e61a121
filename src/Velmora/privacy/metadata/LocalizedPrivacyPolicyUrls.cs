namespace Velmora.ApplicationMetadata;

/// <summary>The privacy-policy and terms links for one language.</summary>
[Serializable]
public sealed class LocalizedPrivacyPolicyUrls
{
    /// <summary>A two-letter language code, compared ignoring case.</summary>
    public string isoLanguageCode = "";
    public string privacyPolicyUrl = "";
    public string termsOfServiceUrl = "";
}
