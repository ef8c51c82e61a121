using Velmora.Web;

namespace Velmora.CrossPromo;

/// <summary>
/// The last click target: opens the alternative URL (counting the click by fetching the tracking URL
/// beside it), or the tracking URL itself in the browser.
/// </summary>
public sealed class DefaultClickTarget : IClickTarget
{
    private HttpClient? _client;

    public int Priority => -1000;

    public void Initialize() => _client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = true });

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (!string.IsNullOrEmpty(info.alternativeClickUrl))
        {
            var client = _client ?? throw new InvalidOperationException("The click target was not initialised.");
            var tracking = new Uri(info.clickTrackingUrl, UriKind.Absolute);
            var counted = ResponseRelease.Run(async () =>
            {
                using var response = await client.GetAsync(tracking).ConfigureAwait(false);
                return (int)response.StatusCode;
            });
            SystemUrlOpener.Open(info.alternativeClickUrl);
            await counted.ConfigureAwait(true);
            return true;
        }
        if (!string.IsNullOrEmpty(info.clickTrackingUrl))
        {
            SystemUrlOpener.Open(info.clickTrackingUrl);
            return true;
        }
        return false;
    }
}
