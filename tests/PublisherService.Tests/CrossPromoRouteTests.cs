/*
 * Runs the cross-promotion routes over real HTTP. A test starts its own service through
 * ServiceScope, sends requests with a client, and checks the status, headers or body that come
 * back. Where recording matters, it also reads the server's in-memory list of cross-promotion
 * requests or its journal, which the service fills while answering. No state is shared between
 * tests, because each scope has its own port and data folder.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Driftwell.PublisherService.CrossPromo;
using Driftwell.PublisherService.Faults;

namespace Driftwell.PublisherService.Tests;

/// <summary>The waterfall service's routes: the queue, display events, the tracking links and the stored requests.</summary>
public sealed class CrossPromoRouteTests
{
    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    [Fact]
    public async Task TheQueueAnswersTheUnitsAskedFor_FromTheCatalogue_WithAndWithoutImpressionLinks()
    {
        await using var scope = await ServiceScope.StartAsync();

        // Asks for one unit the catalogue has and one it lacks, so a single answer shows both
        // outcomes.
        using var response = await scope.Client.PostAsync("/api/queue",
            Json("""{"idfa":"abc","idfv":null,"app_id":"com.kestrova.driftwell","device_region":"US","device_language":"en","ad_units":["interstitial","popup"]}"""));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal("com.kestrova.driftwell", answer.RootElement.GetProperty("app").GetString());
        var units = answer.RootElement.GetProperty("ad_units");
        // The unknown "popup" is dropped without failing the request. Only when no known unit is
        // left does the route answer 204, as a row in Bodies shows.
        Assert.Equal(["interstitial"], units.EnumerateObject().Select(p => p.Name));
        var waterfall = units.GetProperty("interstitial").EnumerateArray().ToList();
        Assert.Equal(3, waterfall.Count);
        // The property is present in both cases: an entry without an impression link carries an
        // empty string, not null or a missing property, so a reader may fetch it unconditionally.
        Assert.Contains(waterfall, e => e.GetProperty("impression_url").GetString() == "");
        // Links must start with the address this service really listens on. The port differs per
        // run, so a fixed host in the catalogue would fail here.
        Assert.Contains(waterfall, e => e.GetProperty("impression_url").GetString()!.StartsWith(scope.Server.BaseAddress + "/track/impression/", StringComparison.Ordinal));
        Assert.All(waterfall, e => Assert.StartsWith(scope.Server.BaseAddress + "/crosspromo/pages/fullscreen.html", e.GetProperty("assets").GetProperty("html").GetString()));
        var request = Assert.Single(scope.Server.CrossPromo.On(CrossPromoRoutes.QueuePath));
        Assert.Equal("abc", request.AdvertisingIdentifier);
    }

    /// <summary>
    /// Path, body and expected status. A queue request needs an app_id and an array of units; a
    /// string in place of the array gives 400, while a well-formed request with only unknown units
    /// gives 204. An event needs the type "display" and a placement name, so a click, or a display
    /// without a placement, gives 400.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Bodies => new()
    {
        { CrossPromoRoutes.QueuePath, "not json", HttpStatusCode.BadRequest },
        { CrossPromoRoutes.QueuePath, """{"ad_units":["banner"]}""", HttpStatusCode.BadRequest },
        { CrossPromoRoutes.QueuePath, """{"app_id":"x","ad_units":"banner"}""", HttpStatusCode.BadRequest },
        { CrossPromoRoutes.QueuePath, """{"app_id":"x","ad_units":["popup"]}""", HttpStatusCode.NoContent },
        { CrossPromoRoutes.EventPath, """{"event_type":"click","placement_name":"banner"}""", HttpStatusCode.BadRequest },
        { CrossPromoRoutes.EventPath, """{"event_type":"display"}""", HttpStatusCode.BadRequest },
        { CrossPromoRoutes.EventPath, """{"tracking_idfa":"z","event_type":"display","placement_name":"banner"}""", HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task EveryBodyIsAnsweredAsItDeserves_AndKept(string path, string body, HttpStatusCode status)
    {
        await using var scope = await ServiceScope.StartAsync();

        using var response = await scope.Client.PostAsync(path, Json(body));

        Assert.Equal(status, response.StatusCode);
        // The text is kept exactly as sent, even for the rows answered 400, so recording must not
        // depend on the body being parsed.
        Assert.Equal(body, Assert.Single(scope.Server.CrossPromo.On(path)).Body);
        var stored = await scope.Server.Journal.ReceivedAsync(10);
        Assert.Contains(stored, r => r.Path == path && Encoding.UTF8.GetString(r.Body) == body);
    }

    [Fact]
    public async Task AClickRedirectsToTheStorePage_AnImpressionIsCounted_AndUnknownGamesAreNotFound()
    {
        await using var scope = await ServiceScope.StartAsync();
        // A default client would follow the 302 to the store host, and the test would see that
        // host's answer instead of the status and Location checked below.
        using var noRedirects = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(scope.Server.BaseAddress) };

        using var click = await noRedirects.GetAsync("/track/click/banner/tide-tangle");
        using var impression = await noRedirects.GetAsync("/track/impression/banner/tide-tangle");
        using var unknown = await noRedirects.GetAsync("/track/click/banner/no-such-game");

        Assert.Equal(HttpStatusCode.Found, click.StatusCode);
        Assert.Equal("https://store.kestrova.example/store/apps/details?id=com.kestrova.tidetangle", click.Headers.Location!.ToString());
        Assert.Equal(HttpStatusCode.OK, impression.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        // Three requests were sent and three are recorded: the one answered 404 counts too.
        Assert.Equal(3, scope.Server.CrossPromo.Requests.Count);
    }

    [Fact]
    public async Task TheHostPagesCarryTheLayoutHintAndThePlaceholder()
    {
        await using var scope = await ServiceScope.StartAsync();

        // Driven by the list of layouts, so a layout added there is checked here without a change.
        // The placeholder must reach the client unreplaced.
        foreach (var layout in CrossPromoPages.Layouts)
        {
            var html = await scope.Client.GetStringAsync(CrossPromoPages.Path(layout));
            Assert.Contains($"<meta name=\"crosspromo-layout\" content=\"{layout}\">", html);
            Assert.Contains("$asset_path_0$", html);
        }
        using var missing = await scope.Client.GetAsync("/crosspromo/pages/popup.html");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public async Task FaultsApplyToTheCrossPromotionRoutesToo()
    {
        // The route is a prefix: "/api/" covers both /api/queue and /api/event. The routes answer
        // 200, 204 or 400 in the tests above, so a 503 can only come from the rule.
        await using var scope = await ServiceScope.StartAsync([new FaultRule { Route = "/api/", Kind = FaultKind.Status, Status = 503 }]);

        using var queue = await scope.Client.PostAsync("/api/queue", Json("""{"app_id":"x","ad_units":["banner"]}"""));
        using var display = await scope.Client.PostAsync("/api/event", Json("""{"event_type":"display","placement_name":"banner"}"""));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, queue.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, display.StatusCode);
    }
}
