namespace Kestrova.HyperCasual;

/// <summary>
/// Whether the device is online: an HTTP GET to the probe address (a setting of the local document)
/// that ends with a success status. Runs off the main thread; never throws.
/// </summary>
internal static class ConnectivityProbe
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private static readonly HttpClient Client = new() { Timeout = Timeout };

    public static Task<bool> Get(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Task.FromResult(false);
        return Task.Run(async () =>
        {
            try
            {
                using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                return response.IsSuccessStatusCode;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
            {
                return false;
            }
        });
    }
}
