using Driftwell.PublisherService.Catalogue;

namespace Driftwell.PublisherService.CrossPromo;

/// <summary>
/// The waterfalls the service builds from its catalogue: every promoted game in every unit, in the
/// catalogue's order. Some games carry impression tracking URLs and some do not, so both impression
/// targets of the app have work; the clicks all go through the service's tracking redirect.
/// </summary>
public static class CrossPromoCatalogue
{
    /// <summary>The units the service answers, by their names in the queue protocol.</summary>
    public static readonly IReadOnlyList<string> Units = ["banner", "video", "interstitial", "rewarded"];

    /// <summary>The promoted app's identifier (its package name) of a catalogue game.</summary>
    public static string AppId(PromotedGame game) => "com.kestrova." + game.Slug.Replace("-", "", StringComparison.Ordinal);

    /// <summary>Whether the entries of <paramref name="game"/> carry an impression tracking URL.</summary>
    public static bool TracksImpressions(PromotedGame game) => game.Slug != "tide-tangle";

    /// <summary>The waterfall of <paramref name="unit"/>, with URLs on <paramref name="baseUrl"/> (no trailing "/").</summary>
    public static List<Dictionary<string, object?>> Waterfall(string unit, string baseUrl)
    {
        var list = new List<Dictionary<string, object?>>();
        foreach (var game in PromotedGame.All)
        {
            var content = baseUrl + "/content/";
            var id = AppId(game);
            var video = Video(game, content);
            var assets = unit switch
            {
                "banner" => new Dictionary<string, object?> { ["standard"] = content + CatalogueBuilder.Banner(game), ["ipad"] = content + CatalogueBuilder.Banner(game) },
                "video" => new Dictionary<string, object?> { ["video"] = video },
                "interstitial" => new Dictionary<string, object?> { ["html"] = baseUrl + CrossPromoPages.Path(CrossPromoPages.FullScreen), ["video"] = InterstitialCreative(game, content) },
                _ => new Dictionary<string, object?> { ["html"] = baseUrl + CrossPromoPages.Path(CrossPromoPages.Rewarded), ["video"] = video },
            };
            list.Add(new Dictionary<string, object?>
            {
                ["app_id"] = id,
                ["app_store_product_page_id"] = "",
                ["alternative_click_url"] = "",
                ["app_name"] = game.Title,
                ["click_url"] = $"{baseUrl}/track/click/{unit}/{game.Slug}",
                ["impression_url"] = TracksImpressions(game) ? $"{baseUrl}/track/impression/{unit}/{game.Slug}" : "",
                ["app_type"] = "game",
                ["assets"] = assets,
            });
        }
        return list;
    }

    // Interstitials show pictures as well as videos: the first game's animation, the others' videos.
    private static string InterstitialCreative(PromotedGame game, string content) =>
        ReferenceEquals(game, PromotedGame.All[0]) ? content + CatalogueBuilder.Animation(game) : Video(game, content);

    private static string Video(PromotedGame game, string content) => content + CatalogueBuilder.Video(game);
}
