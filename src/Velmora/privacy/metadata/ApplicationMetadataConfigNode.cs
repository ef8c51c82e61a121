using System.Text.Json.Serialization;
using Velmora.Config;

namespace Velmora.ApplicationMetadata;

/// <summary>
/// The "core_applicationMetadata" node: the default privacy-policy and terms links and per-language
/// ones. The fields marked as not stored serve authoring only and are not part of the stored form.
/// </summary>
public sealed class ApplicationMetadataConfigNode : ConfigNode, IVersionedConfigNode
{
    public const string ConfigKey = "core_applicationMetadata";
    public const string DefaultAssetName = "Application Metadata Config Node";

    /// <summary>The publisher's report endpoint before it moved; a node still naming it is upgraded.</summary>
    public static string FormerAdvertisingAttributionReportEndpoint { get; set; } = "https://attribution.velmora.example/report";

    /// <summary>The publisher's report endpoint now.</summary>
    public static string CurrentAdvertisingAttributionReportEndpoint { get; set; } = "https://reports.velmora.example/attribution";

    [JsonIgnore] public int companyIndex;
    public string termsOfServiceUrl = "";
    public string privacyPolicyUrl = "";
    public List<LocalizedPrivacyPolicyUrls> localizedUrls = new();
    [JsonIgnore] public string advertisingAttributionReportEndpoint = CurrentAdvertisingAttributionReportEndpoint;
    [JsonIgnore] public string appStoreId = "";

    public bool UpgradeVersion()
    {
        if (advertisingAttributionReportEndpoint != FormerAdvertisingAttributionReportEndpoint) return false;
        advertisingAttributionReportEndpoint = CurrentAdvertisingAttributionReportEndpoint;
        return true;
    }

    /// <summary>
    /// A node read from outside may hold nulls and entries that are not usable: nulls become empty, and
    /// entries without a two-letter language are dropped with one warning each.
    /// </summary>
    public override void Validate()
    {
        termsOfServiceUrl ??= "";
        privacyPolicyUrl ??= "";
        localizedUrls ??= new List<LocalizedPrivacyPolicyUrls>();
        for (var i = localizedUrls.Count - 1; i >= 0; i--)
        {
            var entry = localizedUrls[i];
            if (entry is not null && entry.isoLanguageCode is { Length: 2 } code && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]))
            {
                entry.privacyPolicyUrl ??= "";
                entry.termsOfServiceUrl ??= "";
                continue;
            }
            Log.WarningFormat("{0} localized links entry {1} has no two-letter language code ('{2}'); it is left out.",
                nameof(ApplicationMetadataConfigNode), i, entry?.isoLanguageCode);
            localizedUrls.RemoveAt(i);
        }
    }

    /// <summary>The entry for the language of <paramref name="culture"/> (ignoring case), or null.</summary>
    public LocalizedPrivacyPolicyUrls? FindLocalized(SystemCulture culture)
    {
        var language = culture.TwoLetterISOLanguageName.ToLowerInvariant();
        foreach (var entry in localizedUrls)
            if (string.Equals(entry.isoLanguageCode, language, StringComparison.OrdinalIgnoreCase)) return entry;
        return null;
    }
}
