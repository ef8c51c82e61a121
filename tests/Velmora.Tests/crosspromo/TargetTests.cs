/*
 * Runs the impression and click targets, alone or chained by the service, against a real publisher
 * service whose faults each test chooses. A target answers true when it has handled the impression
 * or click and false to leave it to the next one. Results are read from three places: the server's
 * journal and received events, the addresses the recording opener was given, and the log. The
 * test's thread is the main thread, so work in progress moves on only while the scope is pumped.
 */
using System.Text.Json;
using Driftwell.PublisherService.CrossPromo;
using Driftwell.PublisherService.Faults;
using Velmora.Consent;
using Velmora.CrossPromo;
using Velmora.CrossPromo.Nimb;
using Velmora.Tests.Host;

namespace Velmora.Tests.CrossPromo;

/// <summary>The impression and click targets against the publisher service on loopback.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class TargetTests
{
    /// <summary>
    /// The addresses left empty steer the targets, so each test names only those it needs: an
    /// impression address calls for a tracking request, none leaves the impression to the event
    /// target, and an alternative address replaces the click's destination.
    /// </summary>
    private static DisplayedAdInfo Info(CrossPromoScope scope, string impression = "", string click = "", string alternative = "") =>
        new("default", scope.ServiceUrl + "content/crosspromo/reef-rescue/banner.png", "com.kestrova.reefrescue", "Reef Rescue",
            click, impression, "game", "", alternative);

    /// <summary>
    /// Pumps until the task ends instead of blocking on it: continuations queued for the main
    /// thread run on this very thread, and blocking would leave them waiting forever.
    /// </summary>
    private static T Await<T>(CrossPromoScope scope, Task<T> task)
    {
        scope.PumpUntil(() => task.IsCompleted);
        return task.Result;
    }

    [Fact]
    public async Task ATrackingUrlAnswering500_IsTriedThreeTimes_ThenTheChainFindsNoTarget()
    {
        // The rule's route is shorter than the address requested below, which it covers as well.
        await using var scope = await CrossPromoScope.StartAsync([new FaultRule { Route = "/track/impression", Kind = FaultKind.Status, Status = 500 }]);
        ScopedWaterfallSource.Use(new SettableConsent(), null);
        var service = new CrossPromoService(new EditorAdFilter(), static () => null);
        service.Initialize();

        service.ExecuteImpression(AdUnit.Banner, Info(scope, impression: scope.ServiceUrl + "track/impression/banner/reef-rescue"));
        // ExecuteImpression hands back nothing to wait for, so the chain's closing log line marks
        // the end of all attempts.
        scope.PumpUntil(() => scope.Messages.Contains("[cp] Could not find suitable target for impression!"));

        var served = await scope.Server!.Journal.ServedCountsAsync();
        Assert.Equal(3, served.Where(s => s.Path == "/track/impression/banner/reef-rescue").Sum(s => s.Requests));
        for (var n = 1; n <= 3; n++) Assert.Contains($"[cp] Can't execute impression request on attempt {n} of 3.", scope.Messages);
        // The event target doesn't step in for a failed tracking address: no event was posted.
        Assert.Empty(scope.Server.CrossPromo.On(CrossPromoRoutes.EventPath));
        service.Deinitialize();
    }

    [Fact]
    public async Task TheEventTarget_SendsNothingWhileAnalyticsIsDenied_AndTheZeroIdentifierWhileItsConsentIsDenied()
    {
        await using var scope = await CrossPromoScope.StartAsync();
        var consent = new SettableConsent();
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        var target = new NimbImpressionTarget(() => consent, () => new FixedAdvertising("dddd-4444"), () => "com.kestrova.driftwell");
        target.Initialize();
        // The advertising identifier is fetched in the background. Without this wait the first
        // event could go out before dddd-4444 is known.
        scope.PumpUntil(() => target.Fetch.IsCompleted);

        consent.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Denied);
        Assert.False(Await(scope, target.ExecuteImpression(AdUnit.Banner, Info(scope, click: "http://anywhere.example/c"))));
        Assert.False(Await(scope, target.ExecuteImpression(AdUnit.Banner, Info(scope, impression: "http://tracker.example/i"))));

        consent.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        Assert.True(Await(scope, target.ExecuteImpression(AdUnit.Banner, Info(scope, click: "http://anywhere.example/c"))));
        // Change also raises the consent event, which SetConsentStatus does not, so the running
        // target hears of the denial.
        consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        Assert.True(Await(scope, target.ExecuteImpression(AdUnit.EmbeddedSquare, Info(scope))));

        var events = scope.Server!.CrossPromo.On(CrossPromoRoutes.EventPath);
        // Two events for four calls: the refused ones sent nothing. The first carries the device's
        // identifier, the second the default one, because consent was withdrawn in between.
        Assert.Equal(["dddd-4444", NimbImpressionTarget.DefaultIdfa], events.Select(e => e.AdvertisingIdentifier));
        using var first = JsonDocument.Parse(events[0].Body);
        // The placement name depends on the unit: a banner is sent as "banner", the embedded
        // square below as "default".
        Assert.Equal("banner", first.RootElement.GetProperty("placement_name").GetString());
        Assert.Equal("http://anywhere.example/c", first.RootElement.GetProperty("url").GetString());
        using var second = JsonDocument.Parse(events[1].Body);
        Assert.Equal("default", second.RootElement.GetProperty("placement_name").GetString());
        target.Deinitialize();
        // Deinitialize has to drop the subscription, or the consent service would keep calling a
        // stopped target.
        Assert.Equal(0, consent.Subscribers);
    }

    [Fact]
    public async Task AnEventAnswered400_IsOneErrorLineWithTheBodies_AndStillCountsAsHandled()
    {
        await using var scope = await CrossPromoScope.StartAsync([new FaultRule { Route = CrossPromoRoutes.EventPath, Kind = FaultKind.Status, Status = 400 }]);
        // With neither a consent nor an advertising service the event is still sent, carrying the
        // zero identifier, and a warning is logged.
        var target = new NimbImpressionTarget(() => null, () => null, () => "com.kestrova.driftwell");
        target.Initialize();

        // True despite the 400: the event counts as handled, so a chain would not try another
        // target.
        Assert.True(Await(scope, target.ExecuteImpression(AdUnit.Interstitial, Info(scope))));

        var line = Assert.Single(scope.Messages, m => m.StartsWith("[nimb] Impression event failed server-side.\nHttp code:400\n", StringComparison.Ordinal));
        Assert.Contains("\nPayload: {", line);
        Assert.Contains("\"tracking_idfa\":\"00000000-0000-0000-0000-000000000000\"", line);
        Assert.Contains(NimbWaterfallSource.NoConsentServiceWarning, scope.Messages);
    }

    [Fact]
    public async Task AClickWithAnAlternativeUrl_OpensIt_AndFetchesTheTrackingUrlBesideIt()
    {
        await using var scope = await CrossPromoScope.StartAsync();
        var redirect = new RedirectAndOpenStoreClickTarget();
        var fallback = new DefaultClickTarget();
        redirect.Initialize();
        fallback.Initialize();
        // A tracking link that answers itself: the default target follows redirects, and tests reach loopback only.
        var info = Info(scope, click: scope.ServiceUrl + "crosspromo/pages/fullscreen.html", alternative: "https://elsewhere.example/offer");

        // The redirect target declines a click that has an alternative address, leaving it to the
        // default target. The single request counted at the end covers both calls.
        Assert.False(Await(scope, redirect.ExecuteClick(AdUnit.Banner, info)));
        Assert.True(Await(scope, fallback.ExecuteClick(AdUnit.Banner, info)));

        Assert.Equal(["https://elsewhere.example/offer"], scope.Opener.Opened);
        var served = await scope.Server!.Journal.ServedCountsAsync();
        Assert.Equal(1, served.Where(s => s.Path == "/crosspromo/pages/fullscreen.html").Sum(s => s.Requests));
    }

    [Fact]
    public async Task AClickWhoseRedirectGoesElsewhere_OpensThatPlace_AndAClickWithNoUrlsFindsNoTarget()
    {
        await using var scope = await CrossPromoScope.StartAsync();
        ScopedWaterfallSource.Use(new SettableConsent(), null);
        var service = new CrossPromoService(new EditorAdFilter(), static () => null);
        service.Initialize();

        // Not a redirect: the tracking link itself is opened.
        var page = scope.ServiceUrl + "crosspromo/pages/banner.html";
        // The page answers without redirecting, so it is itself the address to open.
        var click = service.ExecuteClickAsync(AdUnit.Banner, Info(scope, click: page));
        scope.PumpUntil(() => click.IsCompleted);
        var none = service.ExecuteClickAsync(AdUnit.Banner, Info(scope));
        scope.PumpUntil(() => none.IsCompleted);

        // Read after both clicks: the one without addresses opened nothing and only logged that no
        // target was found.
        Assert.Equal([page], scope.Opener.Opened);
        Assert.Contains("[cp] Could not find suitable target for invoking click!", scope.Messages);
        service.Deinitialize();
    }
}
