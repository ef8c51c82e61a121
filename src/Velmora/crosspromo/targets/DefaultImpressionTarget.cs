/*
 * Fetches an ad's impression URL and judges success by the status alone. ExecuteImpression returns
 * true at the first status from 200 to 299 and false when the URL is missing or the attempts are
 * used up; request failures are caught, so the caller sees them only as false.
 */
using Velmora.Web;

namespace Velmora.CrossPromo;

/// <summary>Reports the impression of an ad that has a tracking URL by fetching it: up to three attempts, no pause between them.</summary>
public sealed class DefaultImpressionTarget : IImpressionTarget
{
    public const int Attempts = 3;

    private readonly HttpClient _client = new();

    public int Priority => 0;

    /// <summary>
    /// The client is created with the instance, so there is nothing to prepare.
    /// </summary>
    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (string.IsNullOrEmpty(info.impressionTrackingUrl)) return false;
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            try
            {
                var status = await ResponseRelease.Run(async () =>
                {
                    using var response = await _client.GetAsync(info.impressionTrackingUrl).ConfigureAwait(false);
                    return (int)response.StatusCode;
                }).ConfigureAwait(true);
                // Another status, such as 404, falls through to the warning below and uses up an
                // attempt.
                if (status is >= 200 and <= 299) return true;
            }
            catch (HttpRequestException)
            {
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // An unexpected exception counts as a failed attempt too, and so logs two
                // warnings.
                Log.WarningFormat("[cp] Unexpected exception when sending impression.\n{0}", e);
            }
            Log.WarningFormat("[cp] Can't execute impression request on attempt {0} of 3.", attempt);
        }
        return false;
    }
}
