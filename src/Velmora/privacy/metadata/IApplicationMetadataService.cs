using Velmora.Initialization;

namespace Velmora.ApplicationMetadata;

/// <summary>The app's store identifier and its privacy-policy and terms links, chosen for the device language.</summary>
[ServiceIdentifyingType]
public interface IApplicationMetadataService : ICoreService
{
    /// <summary>The application (package) identifier.</summary>
    string StoreApplicationIdentifier { get; }

    string GetPrivacyPolicyUrl();

    string GetTermsOfServiceUrl();
}
