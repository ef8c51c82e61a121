/*
 * Drives the cross-promotion service against a publisher service on loopback and checks when the
 * waterfall query is sent, what it carries and what its answer leads to. Each test opens a
 * CrossPromoScope, prepares the consent, and calls Start, which gives back the service and its
 * waterfall source. Frames are then pumped until the source's Query has completed, a request has
 * been recorded or a controller has become available, and only then are the requests and log lines
 * read. ScopedWaterfallSource passes its settings and latest instance through static members, so
 * these tests rely on the collection that runs one test at a time.
 */
using System.Text.Json;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Profile;
using Driftwell.PublisherService.CrossPromo;
using Driftwell.PublisherService.Faults;
using Velmora.Advertisements;
using Velmora.Consent;
using Velmora.CrossPromo;
using Velmora.CrossPromo.Nimb;
using Velmora.Host;
using Velmora.Tests.Host;

namespace Velmora.Tests.CrossPromo;

/// <summary>The waterfall query against the real publisher service on loopback: its body, its consent gating, retries and answers.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class WaterfallQueryTests
{
    private const string Zero = NimbWaterfallSource.DefaultIdfa;

    private static (CrossPromoService Service, NimbWaterfallSource Source) Start(CrossPromoScope scope, IConsentService? consent, IAdvertisementsService? advertising)
    {
        // Consent and advertising have to be handed over before Initialize, and Last is read after
        // it, so the test holds the source that this service works with.
        ScopedWaterfallSource.Use(consent, advertising);
        var service = new CrossPromoService(new InstalledFilter(), () => new HeldDownloads());
        service.Initialize();
        return (service, ScopedWaterfallSource.Last!);
    }

    [Fact]
    public async Task GrantedConsent_OnePostWithTheIdentifier_MembersInOrder_AndEveryUnitGetsItsWaterfall()
    {
        await using var scope = await CrossPromoScope.StartAsync();
        var consent = new SettableConsent();
        // Set before Start, so the query can go out without waiting for a change of consent.
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        var (service, source) = Start(scope, consent, new FixedAdvertising("aaaa-1111"));

        // Waits for one unit only. No frame runs between here and the loop below, so the other
        // units must have become available by that same frame.
        scope.PumpUntil(() => service.GetAdUnitController(AdUnit.Rewarded).IsAvailable);

        var request = Assert.Single(scope.Server!.CrossPromo.On(CrossPromoRoutes.QueuePath));
        // Comparing the raw text instead of parsed JSON also fixes the order of the members, and
        // shows that an absent idfv is written as null rather than left out.
        Assert.Equal("""{"idfa":"aaaa-1111","idfv":null,"app_id":"com.kestrova.driftwell","device_region":"US","device_language":"en","ad_units":["banner","video","interstitial","rewarded"]}""",
            request.Body);
        Assert.Equal("aaaa-1111", request.AdvertisingIdentifier);
        foreach (var unit in Enum.GetValues<AdUnit>()) Assert.True(service.GetAdUnitController(unit).IsAvailable, unit.ToString());
        Assert.Contains("[CP] Received waterfalls for Banner. Entries: 3", scope.Messages);
        Assert.Contains($"Querying {scope.ServiceUrl}api/queue on attempt 1 of 3", scope.Messages);
        service.Deinitialize();
    }

    [Fact]
    public async Task UnknownConsent_NothingGoesOutUntilTheAdvertisingIdentifierIsDecided_OtherTypesAreIgnored()
    {
        await using var scope = await CrossPromoScope.StartAsync();
        var consent = new SettableConsent();
        var advertising = new FixedAdvertising("bbbb-2222");
        var (service, source) = Start(scope, consent, advertising);

        // A decision on another consent type must not release the query. The 0.3 seconds of
        // pumping that follow give a wrongly sent post time to arrive before the list is checked
        // for being empty.
        consent.Change(ConsentType.Analytics, ConsentStatus.Granted);
        scope.PumpFor(0.3);
        Assert.Empty(scope.Server!.CrossPromo.On(CrossPromoRoutes.QueuePath));

        consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        // Both conditions are needed: the request must be recorded before index 0 is read, and the
        // query must be over before the subscribers are counted.
        scope.PumpUntil(() => scope.Server.CrossPromo.On(CrossPromoRoutes.QueuePath).Count == 1 && source.Query.IsCompleted);

        Assert.Equal("bbbb-2222", scope.Server.CrossPromo.On(CrossPromoRoutes.QueuePath)[0].AdvertisingIdentifier);
        // The source let go of the consent service once it was decided.
        Assert.Equal(0, consent.Subscribers);
        service.Deinitialize();
    }

    [Fact]
    public async Task DeniedConsent_ExactlyOnePostWithTheZeroIdentifier_AndTheDeviceIsNotAsked()
    {
        await using var scope = await CrossPromoScope.StartAsync();
        var consent = new SettableConsent();
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        var advertising = new FixedAdvertising("cccc-3333");
        var (service, source) = Start(scope, consent, advertising);

        scope.PumpUntil(() => source.Query.IsCompleted && scope.Server!.CrossPromo.On(CrossPromoRoutes.QueuePath).Count == 1);
        // A little more pumping after the query has ended, so that a second post would be seen by
        // Assert.Single.
        scope.PumpFor(0.2);

        Assert.Equal(Zero, Assert.Single(scope.Server!.CrossPromo.On(CrossPromoRoutes.QueuePath)).AdvertisingIdentifier);
        // The device had "cccc-3333" to give, so a count of zero shows that the identifier was not
        // even read, not merely left out of the request.
        Assert.Equal(0, advertising.Asked);
        service.Deinitialize();
    }

    /// <summary>
    /// Each row holds the status served, the number of posts expected and the beginnings of log
    /// lines that must appear. A 400 or a 204 ends the query after one post, while a 500 uses up
    /// all three attempts and then adds a closing line. The wait is announced after the third
    /// attempt too.
    /// </summary>
    public static TheoryData<int, int, string[]> Failures => new()
    {
        { 400, 1, ["[nimb] Bad Request. No retry attempts will be made.\nRequest sent:{\"idfa\""] },
        { 204, 1, ["[nimb] queue request was successful, but no content is available for this app."] },
        {
            500, 3,
            [
                "[nimb] Could not fetch data from server on attempt 1 of 3. Http return code: 500. Waiting 3 seconds to retry.",
                "[nimb] Could not fetch data from server on attempt 3 of 3. Http return code: 500. Waiting 3 seconds to retry.",
                "[nimb] Could not fetch queue data after 3 failed attempts.",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AnAnswerThatIsNotAWaterfall_IsLoggedAndRetriedOnlyWhenItMayPass(int status, int posts, string[] lines)
    {
        await using var scope = await CrossPromoScope.StartAsync([new FaultRule { Route = CrossPromoRoutes.QueuePath, Kind = FaultKind.Status, Status = status }]);
        var consent = new SettableConsent();
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        // No advertising service is needed here, because with denied consent the source sends the
        // zero identifier without asking for one.
        var (service, source) = Start(scope, consent, null);

        // The 500 row announces a wait of 3 seconds on each of 3 attempts, up to 9 seconds
        // together, hence the longer limit.
        scope.PumpUntil(() => source.Query.IsCompleted, seconds: 30);

        // Posts are counted from the service's own journal, summed over its entries for the queue
        // path, so the number does not rest on what the client logged.
        var served = await scope.Server!.Journal.ServedCountsAsync();
        Assert.Equal(posts, served.Where(s => s.Path == CrossPromoRoutes.QueuePath).Sum(s => s.Requests));
        foreach (var line in lines) Assert.Contains(scope.Messages, m => m.StartsWith(line, StringComparison.Ordinal));
        Assert.All(Enum.GetValues<AdUnit>(), unit => Assert.False(service.GetAdUnitController(unit).IsAvailable));
        service.Deinitialize();
    }

    [Fact]
    public async Task AConnectionResetOnEveryAttempt_CountsAsNoResponse()
    {
        // The rule breaks the connection instead of giving a status, yet the attempts run as they
        // do for a 500: three tries, then one closing line.
        await using var scope = await CrossPromoScope.StartAsync([new FaultRule { Route = CrossPromoRoutes.QueuePath, Kind = FaultKind.Reset, Bytes = 5 }]);
        var consent = new SettableConsent();
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        var (service, source) = Start(scope, consent, null);

        scope.PumpUntil(() => source.Query.IsCompleted, seconds: 30);

        // The text stops before the attempt number, so it matches attempts 1, 2 and 3 alike.
        Assert.Equal(3, scope.Count("[nimb] Could not fetch data from server on attempt"));
        Assert.Equal(1, scope.Count("[nimb] Could not fetch queue data after 3 failed attempts."));
        service.Deinitialize();
    }

    [Fact]
    public async Task OnlyBannersAsked_OnlyTheBannerUnitIsSentAndRead()
    {
        // The fragment begins with a comma because it continues the members of the nimb
        // configuration node. Banners are not mentioned, so they keep their default and are still
        // asked for.
        await using var scope = await CrossPromoScope.StartAsync(nimbNode: ", \"queryForEmbeddedSquare\": false, \"queryForInterstitials\": false, \"queryForRewarded\": false");
        var consent = new SettableConsent();
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        var (service, source) = Start(scope, consent, null);

        // The completed query alone is not enough: the banner must also be available, otherwise
        // the check on the interstitial would prove nothing about which units were read.
        scope.PumpUntil(() => source.Query.IsCompleted && service.GetAdUnitController(AdUnit.Banner).IsAvailable);

        using var body = JsonDocument.Parse(scope.Server!.CrossPromo.On(CrossPromoRoutes.QueuePath)[0].Body);
        Assert.Equal(["banner"], body.RootElement.GetProperty("ad_units").EnumerateArray().Select(e => e.GetString()));
        Assert.False(service.GetAdUnitController(AdUnit.Interstitial).IsAvailable);
        service.Deinitialize();
    }

    [Fact]
    public async Task WhileTheDeviceHasNotAnsweredAndThenLimitsAdTracking_EveryRequestTheServiceGetsCarriesTheZeroIdentifier()
    {
        await using var scope = await CrossPromoScope.StartAsync();
        // The phone limits ad tracking and its advertisements library is slow: the advertising-identifier
        // consent, which that setting decides, stays unknown for a second of the engine's real time.
        new DeviceProfile { Locale = "en_US" }.With(DeviceProfile.LimitAdTrackingKey, "true").With(DeviceProfile.AdvertisingAnswerDelayKey, "1")
            .ApplyTo(scope.Device, folder: null, seed: 5);
        // A real consent service on in-memory preferences: its status follows from the device's
        // delayed answer, not from a call in the test.
        var consent = new ConsentService(static () => new ConsentConfigNode { consentTypeViewConfigurations = new() },
            static _ => new ConsentStatusController(new LocalStoreConsentStatusData(new MemoryPrefs()), new AndroidAdvertisingIdentifierStatusData()));
        consent.Initialize();
        // The wrapper counts requests for the identifier. The source and the impression target
        // share this instance, so one counter covers both.
        var advertising = new CountingAdvertising(new AdvertisementsService(new AndroidAdvertisingIdentifierStatusProvider()));
        var (service, source) = Start(scope, consent, advertising);
        var events = new NimbImpressionTarget(() => consent, () => advertising, () => "com.kestrova.driftwell");
        events.Initialize();
        var info = new DisplayedAdInfo("default", "c", "com.kestrova.reefrescue", "Reef Rescue", "", "", "game", "", "");

        // No frame runs while this one is sent, so the device's answer cannot come in between.
        var unknown = events.ExecuteImpression(AdUnit.Banner, info);
        // The impression is sent while consent is still unknown, whereas the queue query holds
        // back. The assertions below check both sides before any frame can change the status.
        scope.PumpWithoutFramesUntil(() => unknown.IsCompleted);
        Assert.True(await unknown);
        Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.Empty(scope.Server!.CrossPromo.On(CrossPromoRoutes.QueuePath));

        // From here frames run, and the phone's ad-tracking limit turns the unknown status into
        // Denied, which also releases the waiting query.
        scope.PumpUntil(() => consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Denied);
        var denied = events.ExecuteImpression(AdUnit.Interstitial, info);
        scope.PumpUntil(() => denied.IsCompleted && source.Query.IsCompleted && scope.Server.CrossPromo.On(CrossPromoRoutes.QueuePath).Count == 1);

        var received = scope.Server.CrossPromo.Requests;
        // Three requests: the banner impression sent under unknown consent, the interstitial
        // impression sent under denied consent, and one queue query.
        Assert.Equal(3, received.Count);
        // The check after this one derives the phone's real identifier from 5, the seed its
        // profile was applied with, and looks for it in the bodies.
        Assert.All(received, r => Assert.Equal(Zero, r.AdvertisingIdentifier));
        Assert.All(received, r => Assert.DoesNotContain(AdvertisingIdentifierFile.Create(5), r.Body));
        // Neither asked the device for the identifier itself: only the consent's store heard from it.
        Assert.Equal(0, advertising.Asked);
        // The users of the consent service are closed before the consent service itself.
        events.Deinitialize();
        service.Deinitialize();
        consent.Deinitialize();
    }
}
