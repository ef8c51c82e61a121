using Velmora.Config;

namespace Velmora.CrossPromo.Nimb;

/// <summary>
/// The "CrossPromo.Nimb" node: where the waterfall service is, the page that displays every banner, and
/// which units to ask for. A node still naming the development host over http is moved to https; any
/// other address (the embedded service on loopback, for one) is left as it is.
/// </summary>
public sealed class NimbConfigNode : ConfigNode, IVersionedConfigNode
{
    public const string ConfigKey = "CrossPromo.Nimb";
    public const string DevelopmentServiceUrl = "https://nimb-dev.velmora.example/";
    public const string FormerDevelopmentServiceUrl = "http://nimb-dev.velmora.example/";
    public const string DefaultBannerHtmlContainer = "https://content.velmora.example/test/banner.html";
    public const string DefaultEditorIdfa = "11122233-0000-0000-0000-000000000000";

    public override string Key => ConfigKey;

    public string serviceUrl = DevelopmentServiceUrl;

    [Obsolete("This field is no longer used. Use value from Application Metadata instead.")]
    public string appStoreId = "";

    public bool useDifferentAppIdInEditor;
    public string applicationIdentifier = "";
    public string editorIdfa = DefaultEditorIdfa;
    public string bannerHtmlContainer = DefaultBannerHtmlContainer;
    public bool queryForBanners = true;
    public bool queryForEmbeddedSquare = true;
    public bool queryForInterstitials = true;
    public bool queryForRewarded = true;

    public bool UpgradeVersion()
    {
        if (serviceUrl != FormerDevelopmentServiceUrl) return false;
        serviceUrl = DevelopmentServiceUrl;
        return true;
    }

    /// <summary>The page every banner is shown in, its "{publisher}" resolved.</summary>
    public string BannerHtmlContainer => ServiceAddresses.Resolve(bannerHtmlContainer);

    public override void Validate()
    {
        serviceUrl ??= DevelopmentServiceUrl;
        bannerHtmlContainer ??= "";
        applicationIdentifier ??= "";
        editorIdfa ??= DefaultEditorIdfa;
        UpgradeVersion();
    }

    /// <summary>
    /// <see cref="serviceUrl"/> (a leading "{publisher}" resolved to this run's publisher service) with its
    /// path replaced by <paramref name="path"/>; null when it is not an http(s) address, or the run is offline.
    /// </summary>
    public Uri? ServiceAddress(string path)
    {
        if (!Uri.TryCreate(ServiceAddresses.Resolve(serviceUrl), UriKind.Absolute, out var service) || service.Scheme is not ("http" or "https")) return null;
        return new UriBuilder(service) { Path = path, Query = "", Fragment = "" }.Uri;
    }
}
