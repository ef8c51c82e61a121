/*
 * Tests what happens to the revenue of a paid impression: it grows a stored lifetime sum that
 * raises threshold events, and it is reported to analytics, attribution and the social SDK. The
 * first test drives AdImpressionTracker alone. The others go through
 * ImpressionRevenue.OnAdRevenuePaid with the facade started and remote configuration set, then
 * read the recorded events and journals. Tracker must be called after any stored value is in
 * place, because it asks for the lifetime revenue at once.
 */
using System.Text.Json.Nodes;
using Driftwell.Device.Journal;
using Driftwell.Device.Social;
using Kestrova.HyperCasual.Tests.Attribution;

namespace Kestrova.HyperCasual.Tests.Analytics;

[Collection(SdkCollection.Name)]
public sealed class AdRevenueTests
{
    private static AdImpressionTracker Tracker(SdkScope scope)
    {
        var tracker = scope.Engine.CreateObject(AdImpressionTracker.ObjectName).AddComponent<AdImpressionTracker>();
        tracker.GetLifetimeRevenue();
        return tracker;
    }

    /// <summary>
    /// Threshold events are read from the once-only list, so one that was already raised does not
    /// appear again.
    /// </summary>
    private static IEnumerable<string> LadderEvents(SdkScope scope) =>
        scope.Analytics.OnceEvents.Where(e => e.StartsWith("ad_revenue_over_", StringComparison.Ordinal));

    /// <summary>
    /// In ascending order, so the first n entries are what a sum above n thresholds must have
    /// raised.
    /// </summary>
    private static readonly string[] Ladder =
        ["ad_revenue_over_0_1", "ad_revenue_over_0_2", "ad_revenue_over_0_3", "ad_revenue_over_0_4", "ad_revenue_over_0_5", "ad_revenue_over_1", "ad_revenue_over_2"];

    /// <summary>
    /// Passing means strictly above: 0.4 + 0.1 = 0.5 passes four thresholds, not the one at 0.5.
    /// The count includes thresholds below the stored sum, as 0.45 to 0.55 gives all five. Stored
    /// text that is no usable number counts as zero, so "NaN" plus 0.05 leaves 0.05.
    /// </summary>
    public static TheoryData<string?, double, string, int> Walks => new()
    {
        // stored text, paid revenue, stored afterwards, thresholds passed
        { "0.45", 0.1, "0.55", 5 },
        { "0.4", 0.1, "0.5", 4 },
        { null, 2.5, "2.5", 7 },
        { "1e-1", 0.05, "0.15000000000000002", 1 },
        { "not a number", 0.3, "0.3", 2 },
        { "NaN", 0.05, "0.05", 0 },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void ThePaidRevenue_AddsToTheStoredLifetime_AndPassesEachThresholdOnce_StrictlyAbove(string? stored, double paid, string after, int passed)
    {
        using var scope = new SdkScope();
        if (stored is not null) _ = scope.Engine.Prefs.SetString(AdImpressionTracker.LifetimeRevenueKey, stored);
        var tracker = Tracker(scope);

        tracker.IncreaseLifetimeRevenue(paid);
        // A missing revenue must leave the sum and the events as they were.
        tracker.IncreaseLifetimeRevenue(null);
        // The sum is not sure to be in the preferences when the increase returns, so wait before
        // reading it.
        tracker.WaitForSave();

        Assert.Equal(after, scope.Engine.Prefs.GetString(AdImpressionTracker.LifetimeRevenueKey));
        Assert.Equal(Ladder.Take(passed), LadderEvents(scope));
    }

    [Fact]
    public void AnImpression_GoesToAnalyticsAttributionAndSocial_WithTheSameParameters()
    {
        using var scope = new SdkScope();
        scope.StartFacade();
        // The social SDK gets the impression only when this remote setting asks for it.
        scope.RemoteConfig.Loaded = new Dictionary<string, string> { ["FB_TRACKING_IMPRESSION"] = "true" };
        SocialSdk.Init("app", null);
        scope.Until(() => SocialSdk.IsInitialized);
        var tracker = Tracker(scope);

        // The two unit names differ to show which one goes where: analytics takes "unit-info-7"
        // from the ad info, attribution the "unit-7" passed beside it. The placement "shop" ends
        // up as ad_format.
        ImpressionRevenue.OnAdRevenuePaid("unit-7", new AdInfo("unit-info-7", "SeaNetwork", "shop", 0.25), tracker);

        Assert.Equal(["ad_impression", "custom_ad_impression"], scope.Analytics.Events.Select(e => e.Name));
        var parameters = scope.Analytics.Events[0].Parameters!;
        Assert.Equal(["ad_platform", "ad_source", "ad_format", "ad_unit_name", "currency", "value"], parameters.Keys);
        Assert.Equal(["appLovinMAX", "SeaNetwork", "shop", "unit-info-7", "USD"], parameters.Values.Take(5));
        Assert.Equal(0.25, parameters["value"]);

        var revenue = Assert.Single(StoreFixture.Journal(scope, "adRevenue"));
        Assert.Equal("SeaNetwork", (string?)revenue["monetizationNetwork"]);
        Assert.Equal(0.25, (double?)revenue["revenue"]);
        Assert.Equal("unit-7", (string?)revenue["parameters"]!["ad_unit_name"]);

        var social = SocialLib.For(scope.Device).Journal;
        SdkScope.Written(social);
        // The journal may hold lines of other kinds, so only purchases are counted.
        var purchase = Assert.Single(JournalLines.Read(social.Path!).Select(l => JsonNode.Parse(l)!), l => (string?)l["kind"] == "purchase");
        Assert.Equal(0.25, (double?)purchase["amount"]);
        Assert.Equal("SeaNetwork", (string?)purchase["parameters"]!["ad_source"]);
        // 0.25 lies above 0.1 and 0.2 but below 0.3.
        Assert.Equal(Ladder.Take(2), LadderEvents(scope));
    }

    [Fact]
    public void WithImpressionDataSwitchedOff_OnlyTheLifetimeStopsGrowing()
    {
        using var scope = new SdkScope();
        scope.StartFacade();
        // Upper case must work as well as the lower-case "true" used for the other setting.
        scope.RemoteConfig.Loaded = new Dictionary<string, string> { ["TAMSU_DISABLE_SENDING_IMPRESSION_DATA_IS"] = "TRUE" };
        var tracker = Tracker(scope);

        // A revenue of 3 would pass all seven thresholds if it were added.
        ImpressionRevenue.OnAdRevenuePaid("unit", new AdInfo("unit", "SeaNetwork", "menu", 3), tracker);

        Assert.Equal(0, tracker.LifetimeRevenue);
        Assert.Empty(LadderEvents(scope));
        Assert.Equal(2, scope.Analytics.Events.Count);
        Assert.Single(StoreFixture.Journal(scope, "adRevenue"));
        // Not asked for by remote configuration: the social SDK hears of no purchase (its start-up is the facade's).
        var social = SocialLib.For(scope.Device).Journal;
        SdkScope.Written(social);
        // Without any social activity there may be no journal file, which counts as no lines.
        var lines = File.Exists(social.Path) ? JournalLines.Read(social.Path!).Select(l => JsonNode.Parse(l)!).ToList() : [];
        Assert.DoesNotContain(lines, l => (string?)l["kind"] == "purchase");
    }
}
