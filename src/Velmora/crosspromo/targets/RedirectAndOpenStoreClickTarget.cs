using System.Net;
using Velmora.Web;

namespace Velmora.CrossPromo;

/// <summary>
/// For ads without an alternative URL: resolves the click tracking URL's one redirect (302 only) and
/// opens where it leads, as "market://details?…" when that is the app store's web page, so the store app
/// opens instead of the browser. Declines without a word when anything fails, so the default target
/// opens the tracking link itself.
/// </summary>
public sealed class RedirectAndOpenStoreClickTarget : IClickTarget
{
    /// <summary>The web host of the app store, looked for as a part of the URL's host.</summary>
    public static string StoreWebHost { get; set; } = "store.kestrova.example";

    private HttpClient? _client;

    public int Priority => 80;

    public void Initialize() => _client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (!string.IsNullOrEmpty(info.alternativeClickUrl)) return false;
        if (string.IsNullOrEmpty(info.clickTrackingUrl)) return false;
        try
        {
            var client = _client ?? throw new InvalidOperationException("The click target was not initialised.");
            var (status, location) = await ResponseRelease.Run(async () =>
            {
                using var response = await client.GetAsync(info.clickTrackingUrl).ConfigureAwait(false);
                return (response.StatusCode, response.Headers.Location);
            }).ConfigureAwait(true);
            var target = status == HttpStatusCode.Found
                ? new Uri(new Uri(info.clickTrackingUrl), location ?? throw new InvalidOperationException("A 302 without a Location."))
                : new Uri(info.clickTrackingUrl);
            var url = target.ToString();
            if (target.Host.Contains(StoreWebHost, StringComparison.OrdinalIgnoreCase)) url = "market://details" + target.Query;
            SystemUrlOpener.Open(url);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }
}
