namespace Velmora.ApplicationMetadata;

/// <summary>
/// Reads the "core_applicationMetadata" node at initialisation and answers the links for the device
/// language (<see cref="SystemLocaleProvider"/>): the entry for that language when there are localized
/// entries, else the defaults.
/// </summary>
public sealed class ApplicationMetadataService : CoreService, IApplicationMetadataService
{
    private readonly Func<string> _readApplicationIdentifier;
    private readonly Func<SystemCulture> _culture;
    private ApplicationMetadataConfigNode configNode = new();
    private string hostApplicationIdentifier = "";

    public ApplicationMetadataService()
        : this(DefaultApplicationIdentifier, static () => SystemLocaleProvider.CultureInfo)
    {
    }

    /// <param name="readApplicationIdentifier">The platform's application identifier, read at initialisation.</param>
    /// <param name="culture">The device culture at each question.</param>
    public ApplicationMetadataService(Func<string> readApplicationIdentifier, Func<SystemCulture> culture)
    {
        _readApplicationIdentifier = readApplicationIdentifier ?? throw new ArgumentNullException(nameof(readApplicationIdentifier));
        _culture = culture ?? throw new ArgumentNullException(nameof(culture));
    }

    public string StoreApplicationIdentifier => hostApplicationIdentifier;

    public override void Initialize()
    {
        hostApplicationIdentifier = _readApplicationIdentifier() ?? "";
        configNode = Core.Config.GetConfigNode<ApplicationMetadataConfigNode>();
        base.Initialize();
    }

    public string GetPrivacyPolicyUrl() => Localized()?.privacyPolicyUrl ?? configNode.privacyPolicyUrl;

    public string GetTermsOfServiceUrl() => Localized()?.termsOfServiceUrl ?? configNode.termsOfServiceUrl;

    // No localized entries: the locale is not looked at.
    private LocalizedPrivacyPolicyUrls? Localized() => configNode.localizedUrls.Count == 0 ? null : configNode.FindLocalized(_culture());

    /// <summary>The desktop build's package name: the entry program's name, as a phone's package id stands for its app.</summary>
    private static string DefaultApplicationIdentifier() =>
        System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name?.ToLowerInvariant() ?? "";
}
