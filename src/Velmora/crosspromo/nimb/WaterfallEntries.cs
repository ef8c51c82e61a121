namespace Velmora.CrossPromo.Nimb;

/// <summary>
/// Turns waterfall elements into entries, refusing the ones the device must not fetch: creatives (the host
/// page and the content) are fetched only over http(s) from the content host, that is the host of the
/// waterfall service or of the banner page. Click, impression and alternative URLs may point anywhere.
/// </summary>
internal sealed class WaterfallEntries(NimbConfigNode node)
{
    private readonly string[] _contentHosts = Hosts(Velmora.Config.ServiceAddresses.Resolve(node.serviceUrl), node.BannerHtmlContainer);

    public WaterfallEntry? Make(QueueResponseElement element, string hostAssetUrl, string creative)
    {
        var app = element.appId ?? "";
        if (app.Length == 0)
        {
            Log.Warning("[nimb] A waterfall entry without \"app_id\" is left out.");
            return null;
        }
        if (creative.Length == 0 || !IsContentUrl(creative) || (hostAssetUrl.Length != 0 && !IsContentUrl(hostAssetUrl)))
        {
            Log.WarningFormat("[nimb] The waterfall entry of {0} is left out: its creatives ('{1}', '{2}') are not http(s) addresses on the content host.",
                app, hostAssetUrl, creative);
            return null;
        }
        return new WaterfallEntry(app, "default", hostAssetUrl, new Dictionary<string, string> { ["video"] = creative },
            element.impressionUrl ?? "", element.clickUrl ?? "", element.appName ?? "", creative, element.mediaType ?? "",
            element.appStoreProductPageId ?? "", element.alternativeClickUrl ?? "");
    }

    private bool IsContentUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is ("http" or "https") && Array.IndexOf(_contentHosts, uri.Authority.ToLowerInvariant()) >= 0;

    private static string[] Hosts(params string[] urls) =>
        urls.Select(u => Uri.TryCreate(u, UriKind.Absolute, out var uri) ? uri.Authority.ToLowerInvariant() : "").Where(h => h.Length > 0).Distinct().ToArray();
}
