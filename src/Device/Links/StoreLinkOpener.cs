namespace Driftwell.Device.Links;

/// <summary>
/// What the phone does with a store link: "market://details?…" opens the store's page of that app, here
/// the page on the store's web host with the same query; every other link goes on as it is.
/// </summary>
public sealed class StoreLinkOpener(IUrlOpener inner, string storeWebHost) : IUrlOpener
{
    public const string StoreScheme = "market://details";

    public void Open(string url)
    {
        url ??= "";
        if (url.StartsWith(StoreScheme, StringComparison.OrdinalIgnoreCase))
            url = $"https://{storeWebHost}/store/apps/details{url[StoreScheme.Length..]}";
        inner.Open(url);
    }
}
