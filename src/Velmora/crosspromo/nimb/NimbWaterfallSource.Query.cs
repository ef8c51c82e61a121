/*
 * Asks the waterfall service over HTTP for the ads of the units enabled in the config node.
 * QueryServiceForAds checks that a query makes sense, fills the payload and starts
 * QueryForAdUnitsQueue, whose task is kept in Query. That loop sends the body through Post and
 * passes a successful answer to ProcessQueueResponse. Initialize has to run first because it sets
 * configNode and appId, and idfa must be settled by then because the payload takes its value when
 * it is built.
 */
using System.Text;
using Velmora.Serialization.Json;
using Velmora.Utility;
using Velmora.Web;

namespace Velmora.CrossPromo.Nimb;

public sealed partial class NimbWaterfallSource
{
    /// <summary>
    /// Counts the first post too, and the wait falls only between attempts: three failures cost two
    /// waits, 6 seconds plus the time of the requests.
    /// </summary>
    public const int Attempts = 3;
    public const float RetryWaitSeconds = 3f;

    /// <summary>Builds the query from the enabled units and starts it (not awaited).</summary>
    public void QueryServiceForAds()
    {
        // The node is null before Initialize and after Deinitialize, so an identifier fetch that
        // finishes after the stop ends here without a request.
        if (configNode is not { } node) return;
        if (string.IsNullOrEmpty(appId))
        {
            Log.Warning("[nimb] App Id is not set in Nimb Config Node. Won't query service for ads.");
            return;
        }
        var payload = new QueuePayload
        {
            idfa = idfa,
            idfv = null,
            appId = appId,
            regionCode = ApplicationMetadata.SystemLocaleProvider.RegionInfo.TwoLetterISORegionName,
            deviceLanguage = ApplicationMetadata.SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName,
        };
        if (node.queryForBanners) payload.adUnits.Add("banner");
        if (node.queryForEmbeddedSquare) payload.adUnits.Add("video");
        if (node.queryForInterstitials) payload.adUnits.Add("interstitial");
        if (node.queryForRewarded) payload.adUnits.Add("rewarded");
        if (payload.adUnits.Count == 0)
        {
            Log.Warning("[nimb] There's no ad unit for which 'Use' is marked as 'true' in the Nimb Config Node. Won't query service for ads.");
            return;
        }
        // Checked before the task starts, so that an offline run ends with a warning; the same
        // null inside the task would throw and be logged as an error.
        if (node.ServiceAddress("api/queue") is null)
        {
            // An offline run (the publisher service off) has nobody to ask.
            Log.WarningFormat("[nimb] The waterfall service's address '{0}' gives no http(s) address in this run (an offline run has none). Won't query service for ads.", node.serviceUrl);
            return;
        }
        Query = QueryForAdUnitsQueue(payload, node);
    }

    private async Task QueryForAdUnitsQueue(QueuePayload payload, NimbConfigNode node)
    {
        try
        {
            var url = node.ServiceAddress("api/queue") ?? throw new InvalidOperationException(
                $"The waterfall service's address '{node.serviceUrl}' is not an http or https address.");
            var body = JsonSerialization.Serialize(payload);
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                Log.InfoFormat("Querying {0} on attempt {1} of {2}", url, attempt, Attempts);
                // Awaiting with true resumes in the context the query started in, so the
                // controllers get their waterfalls there and not on a pool thread.
                var (status, text) = await Post(url, body).ConfigureAwait(true);
                // The body is serialized once and would be the same on each attempt, so a request
                // refused as malformed is not repeated.
                if (status == 400)
                {
                    Log.Error("[nimb] Bad Request. No retry attempts will be made.\nRequest sent:" + body + "\nResponse received:" + text);
                    return;
                }
                // A 204 has no body to parse. An exception while the answer is processed goes to
                // the outer catch, so a bad answer is not asked for again.
                if (status is >= 200 and <= 299)
                {
                    if (status == 204) Log.Info("[nimb] queue request was successful, but no content is available for this app.");
                    else ProcessQueueResponse(text ?? "", node);
                    return;
                }
                Log.WarningFormat("[nimb] Could not fetch data from server on attempt {0} of {1}. Http return code: {2}. Waiting {3} seconds to retry.",
                    attempt, Attempts, status, RetryWaitSeconds);
                if (attempt == Attempts)
                {
                    Log.ErrorFormat("[nimb] Could not fetch queue data after {0} failed attempts.", Attempts);
                    return;
                }
                await RealtimeDelay.Wait(RetryWaitSeconds).ConfigureAwait(true);
            }
        }
        catch (Exception e)
        {
            // QueryServiceForAds does not await the task, so a failure is logged here or it would
            // stay unnoticed in Query.
            Log.ErrorFormat("[nimb] Exception during communication with server.\n{0}", e);
        }
    }

    /// <summary>The status (0 without a response) and the body text of one POST, resumed on the main thread.</summary>
    private Task<(int Status, string? Text)> Post(Uri url, string body) => ResponseRelease.Run(async () =>
    {
        try
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await client.PostAsync(url, content).ConfigureAwait(false);
            var text = await BoundedText.Read(response.Content).ConfigureAwait(false);
            return ((int)response.StatusCode, (string?)text);
        }
        catch (HttpRequestException)
        {
            // Status 0 lies outside 200 to 299 and is not 400, so a failed connection takes the
            // retry path. Other exceptions, such as the cancellation HttpClient raises on a
            // timeout, are not turned into a status.
            return (0, (string?)null);
        }
    });
}
