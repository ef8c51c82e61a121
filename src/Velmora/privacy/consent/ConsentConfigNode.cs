using Velmora.Config;

namespace Velmora.Consent;

/// <summary>The "consent" node: which view asks for which types, the management view, and the status store's class.</summary>
public sealed class ConsentConfigNode : ConfigNode
{
    public const string ConfigKey = "consent";
    public const string DefaultAssetName = "Consent Config Node";

    /// <summary>May be absent; then every unknown type is asked automatically (and none is supported).</summary>
    public List<ConsentTypeViewConfiguration>? consentTypeViewConfigurations;
    public string consentManagementViewTypeName = "";
    public string consentStatusDataTypeName = "";

    /// <summary>Not read on this platform.</summary>
    public bool maskAdvertisingIdentifierValueWhenNotRequired = true;

    /// <summary>Not read on this platform (a desktop preview's stand-in for the device setting).</summary>
    public ConsentStatus editorAdvertisingIdentifierConsentStatus = ConsentStatus.Granted;

    /// <summary>Entries read as null are dropped: a broken entry must not stop the others.</summary>
    public override void Validate()
    {
        consentManagementViewTypeName ??= "";
        consentStatusDataTypeName ??= "";
        consentTypeViewConfigurations?.RemoveAll(entry => entry is null);
        if (consentTypeViewConfigurations is null) return;
        foreach (var entry in consentTypeViewConfigurations) entry.consentViewTypeName ??= "";
    }
}
