/*
 * Parses the waterfall service's answer and distributes it by ad unit. ProcessQueueResponse treats
 * the units in a fixed order and gives Deliver a function that picks the creative URLs for that
 * unit's element type; WaterfallEntries.Make turns them into an entry or refuses them. Deliver
 * collects the accepted entries and sets them on the controller in one call. Exceptions thrown
 * here reach the catch in QueryForAdUnitsQueue when the query made the call.
 */
using System.Text.Json;
using Velmora.Serialization.Json;

namespace Velmora.CrossPromo.Nimb;

public sealed partial class NimbWaterfallSource
{
    /// <summary>Reads the waterfall service's answer and hands each enabled unit's waterfall to its controller.</summary>
    public void ProcessQueueResponse(string text, NimbConfigNode node)
    {
        QueueResponse? response;
        try
        {
            response = JsonSerialization.Deserialize<QueueResponse>(text);
        }
        catch (JsonException e)
        {
            Log.ErrorFormat("Can't deserialize as object\n{0}", e.Message);
            response = null;
        }
        // Reached both by malformed JSON, caught above, and by the JSON literal null, which
        // deserializes without an exception.
        if (response is null)
        {
            Log.Warning("[nimb] Queue response was successful, but the response body is null!");
            return;
        }
        // A mismatch is only logged; the waterfalls are still delivered.
        if (response.appId != appId)
            Log.WarningFormat("[nimb] Queue response has a different app id than queried!. Queried: `{0}` Got: `{1}`", appId, response.appId);
        var units = response.queueAdUnits ?? throw new InvalidDataException("The queue response has no \"ad_units\".");
        var entries = new WaterfallEntries(node);

        if (node.queryForBanners)
        {
            // The comparison is strict: a width of 700 takes the standard creative, 701 the iPad
            // one.
            var bannerWide = BannerController.GetSupportedBannerSize().X > 700;
            // Missing assets throw before this unit's list is set and end the whole pass: units
            // delivered earlier keep their new waterfalls, later ones get none. A missing URL
            // becomes an empty string, which costs only that entry because Make refuses it.
            Deliver(AdUnit.Banner, "banners", units.banners, e =>
            {
                var assets = e.assets ?? throw new InvalidDataException("A banner element has no \"assets\".");
                var creative = (bannerWide ? assets.ipadBannerUrl : assets.standardBannerUrl) ?? "";
                return entries.Make(e, node.BannerHtmlContainer, creative);
            });
        }
        if (node.queryForEmbeddedSquare)
        {
            // The empty host page means there is none, and Make then checks only the video
            // address.
            Deliver(AdUnit.EmbeddedSquare, "embedded squares", units.embeddedSquares, e =>
                entries.Make(e, "", (e.assets ?? throw new InvalidDataException("A video element has no \"assets\".")).videoUrl ?? ""));
        }
        if (node.queryForInterstitials)
        {
            Deliver(AdUnit.Interstitial, "interstitials", units.interstitials, e =>
            {
                var assets = e.assets ?? throw new InvalidDataException("An interstitial element has no \"assets\".");
                return entries.Make(e, assets.htmlUrl ?? "", assets.videoUrl ?? "");
            });
        }
        if (node.queryForRewarded)
        {
            Deliver(AdUnit.Rewarded, "rewarded", units.rewarded, e =>
            {
                var assets = e.assets ?? throw new InvalidDataException("A rewarded element has no \"assets\".");
                return entries.Make(e, assets.htmlUrl ?? "", assets.videoUrl ?? "");
            });
        }
    }

    private void Deliver<T>(AdUnit unit, string what, List<T?>? elements, Func<T, WaterfallEntry?> make) where T : QueueResponseElement
    {
        if (elements is null || elements.Count == 0)
        {
            Log.WarningFormat("[nimb] Response for {0} was successful, but the queue is empty!", what);
            return;
        }
        // A missing controller costs only this unit; the caller goes on with the next one.
        if (GetAdController?.Invoke(unit) is not { } controller)
        {
            Log.Error("[nimb] Could not communicate with Ad Controller to set waterfalls data");
            return;
        }
        var list = new List<WaterfallEntry>(elements.Count);
        var seen = new HashSet<(string, string)>();
        foreach (var element in elements)
        {
            if (element is null)
            {
                Log.WarningFormat("[nimb] An empty entry of the {0} waterfall is left out.", what);
                continue;
            }
            if (make(element) is not { } entry) continue;
            // The first occurrence wins and keeps its place: elements A, null, A, B give the list
            // A, B.
            if (!seen.Add((entry.internalId, entry.creationId)))
            {
                Log.WarningFormat("[nimb] The {0} waterfall names {1} with {2} twice; the repeat is left out.", what, entry.internalId, entry.creationId);
                continue;
            }
            list.Add(entry);
        }
        // The list can be empty when each element was refused, and it is still set; an empty queue
        // in the answer returns earlier and leaves the controller as it was.
        controller.SetWaterfallsData(list);
    }
}
