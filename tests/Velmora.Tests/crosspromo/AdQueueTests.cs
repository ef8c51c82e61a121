/*
 * Checks how waterfall entries become per-placement queues and which entry an ad request receives.
 * Some tests work on an AdQueue directly with hand-made AdData; the others go through a
 * controller, where SetWaterfallsData builds the queues and starts downloads, GetAdForPlacement
 * picks a ready entry and AdvanceQueue moves the rotation on. Picking and advancing are separate
 * calls, so asking twice without an advance gives the same ready entry. Downloads stay open until
 * a test finishes them by URL, which lets it decide when an entry becomes ready.
 */
using Velmora.CrossPromo;
using Velmora.Tests.Host;

namespace Velmora.Tests.CrossPromo;

/// <summary>The per-placement queues: which entry is handed out, in which order, and what gets downloaded ahead.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class AdQueueTests : IDisposable
{
    private const string Host = "http://content/page.html";

    private readonly FrameworkScope _scope = new();
    /// <summary>
    /// Service hands this one instance to the services it builds, so a test sees their started
    /// downloads here and completes them with Succeed.
    /// </summary>
    private readonly HeldDownloads _downloads = new();

    public void Dispose() => _scope.Dispose();

    private CrossPromoService Service(params string[] installed)
    {
        var service = new CrossPromoService(new InstalledFilter(installed), () => _downloads);
        // Ten is more than any test here has running at once, so the limit does not hold back a
        // download that a test expects to have started.
        service.AssetsDownloadManager.MaximumActiveDownloads = 10;
        return service;
    }

    /// <summary>
    /// An entry has two things to fetch: the host page, shared by default, and a video whose URL is
    /// derived from the app name. An empty host leaves only the video.
    /// </summary>
    private static WaterfallEntry Entry(string app, string host = Host, string placement = "default") =>
        new(app, placement, host, new Dictionary<string, string> { ["video"] = $"http://content/{app}.mp4" },
            "", "http://track/" + app, app + " name", $"http://content/{app}.mp4", "game", "", "");

    /// <summary>
    /// Has to produce the same URL as Entry does, since downloads are finished and looked up by the
    /// exact string.
    /// </summary>
    private static string Video(string app) => $"http://content/{app}.mp4";

    /// <summary>
    /// Gives null both for no ad and for an ad that is not a web view ad, so a missing hand-out
    /// shows up as a null in the compared order.
    /// </summary>
    private static string? AppOf(IAd? ad) => (ad as WebViewAd)?.currentlyDisplayedAdInfo.promotedAppId;

    [Fact]
    public void BeforeAnyWaterfall_NothingIsAvailableAndNothingHandedOut()
    {
        var service = Service();
        var controller = service.GetAdUnitController(AdUnit.Interstitial);

        Assert.False(controller.IsAvailable);
        Assert.False(controller.IsAdAvailableForPlacement("default"));
        Assert.Null(controller.GetAdForPlacement("default"));
    }

    [Fact]
    public void OnlyDownloadedEntriesAreHandedOut_APassedOverEntryComesFirstOnceReady()
    {
        var queue = new AdQueue("default", Service());
        var a = new AdData { internalIdentifier = "a", remoteContentAssetUrl = Video("a") };
        var b = new AdData { internalIdentifier = "b", remoteContentAssetUrl = Video("b"), localContentAssetUrl = "/cache/b.mp4" };
        var c = new AdData { internalIdentifier = "c", remoteContentAssetUrl = Video("c") };
        foreach (var entry in new[] { a, b, c }) queue.Add(entry);

        // A at index 0 has no local file, so the search passes over it, notes the 0 and settles on
        // B at index 1.
        Assert.Same(b, queue.GetNextReadyQueueElement(false, true));
        Assert.Equal(new[] { 0 }, queue.NotReadyElements);
        // Asking does not consume.
        Assert.Same(b, queue.GetNextReadyQueueElement(false, true));

        // Moves the pointer from B at 1 to C at 2. A becomes ready only after the pointer has left
        // it behind.
        queue.Advance();
        a.localContentAssetUrl = "/cache/a.mp4";

        // The pointer stands at C, but A was passed over and is served first, once.
        Assert.Equal(2, queue.CurrentAdIndex);
        // Serving A from the passed-over list also removes it from that list, which is why the
        // list is empty right after.
        Assert.Same(a, queue.GetNextReadyQueueElement(false, true));
        Assert.Empty(queue.NotReadyElements);
        // Then the rotation goes on from the pointer: C is passed over in its turn, and A is next.
        Assert.Same(a, queue.GetNextReadyQueueElement(false, true));
        // C at index 2 has no file yet, so 2 is noted and the search wraps round to A at index 0.
        Assert.Equal(new[] { 2 }, queue.NotReadyElements);
    }

    [Fact]
    public void ReadyEntriesRotateOneStepPerImpression_PerPlacement_AndTheNextCreativesDownloadAsTheyGo()
    {
        var downloads = new HeldDownloads { Instant = true };
        var service = new CrossPromoService(new InstalledFilter(), () => downloads);
        var controller = service.GetAdUnitController(AdUnit.Interstitial);
        controller.SetWaterfallsData([Entry("a"), Entry("b"), Entry("c"), Entry("x", placement: "other"), Entry("y", placement: "other")]);

        var order = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            // One round stands for one impression: hand out, then advance. Four rounds over three
            // entries show the wrap back to "a", and three over two show the other placement
            // keeping its own position.
            order.Add(AppOf(controller.GetAdForPlacement("default")));
            controller.AdvanceQueue("default");
        }
        var other = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            other.Add(AppOf(controller.GetAdForPlacement("other")));
            controller.AdvanceQueue("other");
        }

        Assert.Equal(new[] { "a", "b", "c", "a" }, order);
        Assert.Equal(new[] { "x", "y", "x" }, other);
        // One download per URL: the page all entries share once.
        Assert.Single(downloads.Started, Host);
    }

    [Fact]
    public void EachPlacementsQueue_CountsTheEntriesReadyNow_AsTheirCreativesArriveAndNotTheFilteredOnes()
    {
        // B's app is installed, so it stays in the total but can never be ready: "default" can
        // reach 2/3 at best.
        var service = Service("b");
        var controller = (AdUnitControllerBase)service.GetAdUnitController(AdUnit.Interstitial);
        Assert.Empty(controller.Queues);
        controller.SetWaterfallsData([Entry("a"), Entry("b"), Entry("c"), Entry("x", placement: "other")]);
        // Sorted by placement so that the text does not depend on the order in which the
        // controller lists its queues.
        string Counts() => string.Join(" ", controller.Queues.OrderBy(q => q.placementId, StringComparer.Ordinal).Select(q => $"{q.placementId}={q.ReadyCount}/{q.Count}"));

        Assert.Equal("default=0/3 other=0/1", Counts());
        // The shared page alone makes nothing ready, because each entry also needs its video. Once
        // A's video follows, the count for "default" goes from 0 to 1.
        _downloads.Succeed(Host);
        _downloads.Succeed(Video("a"));
        Assert.Equal("default=1/3 other=0/1", Counts());
        _downloads.Succeed(Video("x"));
        // C's creative is fetched once the rotation moves on.
        controller.AdvanceQueue("default");
        _downloads.Succeed(Video("c"));
        // B's app is installed: its creatives are never fetched, and never counted.
        Assert.Equal("default=2/3 other=1/1", Counts());
    }

    [Fact]
    public void AnEntryOfAnInstalledApp_IsNotCountedReady_EvenWithItsCreativesOnTheDevice()
    {
        var queue = new AdQueue("default", Service("b"));
        // Both entries have their local file, so the installed app is the only difference between
        // them and the count is 1, not 2.
        foreach (var app in new[] { "a", "b" }) queue.Add(new AdData { internalIdentifier = app, remoteContentAssetUrl = Video(app), localContentAssetUrl = $"/cache/{app}.mp4" });

        Assert.Equal(1, queue.ReadyCount);
    }

    [Fact]
    public void AnInstalledAppIsNeverHandedOutAndItsCreativesNeverDownloaded()
    {
        var service = Service("b");
        var controller = (InterstitialController)service.GetAdUnitController(AdUnit.Interstitial);
        controller.SetWaterfallsData([Entry("b"), Entry("c")]);
        // Works on a copy because finishing a download can start another, and that would change
        // the list during the loop.
        foreach (var url in _downloads.Started.ToArray()) _downloads.Succeed(url);

        Assert.DoesNotContain(Video("b"), _downloads.Started);
        Assert.Equal("c", AppOf(controller.GetAdForPlacement("default")));
        // With B filtered out, C is the only candidate: the advance passes the end, skips B again
        // and comes back to C.
        controller.AdvanceQueue("default");
        Assert.Equal("c", AppOf(controller.GetAdForPlacement("default")));
    }

    [Fact]
    public void ABannerEntryWithoutAHostPage_IsReportedAvailableButNeverHandedOut()
    {
        var service = Service();
        var controller = service.GetAdUnitController(AdUnit.Banner);
        controller.SetWaterfallsData([Entry("a", host: "")]);
        // The video is the only file this entry needs, so the availability check is satisfied.
        // Handing out a banner also requires a host page, so callers must still handle null after
        // a positive check.
        _downloads.Succeed(Video("a"));

        Assert.True(controller.IsAdAvailableForPlacement("default"));
        Assert.Null(controller.GetAdForPlacement("default"));
    }

    [Fact]
    public void TwoAdsInAdvanceOfAOneEntryWaterfall_StartItsDownloadsOnce()
    {
        var service = Service();
        // The empty host leaves the video as the one file to fetch. Preparing two ads ahead in a
        // queue of one reaches the same entry twice, and the URL must still be started once.
        service.GetAdUnitController(AdUnit.EmbeddedSquare).SetWaterfallsData([Entry("a", host: "")]);

        Assert.Equal(new[] { Video("a") }, _downloads.Started);
    }

    [Fact]
    public void EachWaterfallReplacesTheQueues_ButFinishedFilesAreReused()
    {
        var service = Service();
        var controller = service.GetAdUnitController(AdUnit.Interstitial);
        controller.SetWaterfallsData([Entry("a")]);
        _downloads.Succeed(Video("a"));
        _downloads.Succeed(Host);

        // The new queue holds fresh entries without local paths. They are ready at once because
        // the manager already knows both files, so the number of started downloads stays at two,
        // one video and one page.
        controller.SetWaterfallsData([Entry("a")]);

        Assert.True(controller.IsAdAvailableForPlacement("default"));
        Assert.Equal(2, _downloads.Started.Count);
        Assert.Contains("[CP] Received waterfalls for Interstitial. Entries: 1", _scope.Messages);
        Assert.Contains("[CP] Finished setting waterfalls data for Interstitial", _scope.Messages);
    }

    [Fact]
    public void HandOutsAndAdvancesOnFourThreads_NeverIndexPastTheEnd()
    {
        var queue = new AdQueue("default", Service());
        // All three entries are ready from the start, so a null result can only come from threads
        // disturbing each other's position, not from a missing file.
        for (var i = 0; i < 3; i++) queue.Add(new AdData { internalIdentifier = "g" + i, remoteContentAssetUrl = Video("g" + i), localContentAssetUrl = "/cache/" + i });
        var missing = 0;

        Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, _ =>
        {
            for (var i = 0; i < 20_000; i++)
            {
                // Four threads share the counter, so it is raised atomically; a plain increment
                // could lose a miss. Together they make 80,000 hand-outs, each followed by an
                // advance.
                if (queue.GetNextReadyQueueElement(false, true) is null) Interlocked.Increment(ref missing);
                queue.Advance();
            }
        });

        Assert.Equal(0, missing);
    }

    [Fact]
    public void AdvancingAnEmptyPlacement_IsAnArgumentError() =>
        Assert.Throws<ArgumentNullException>("placement", () => Service().GetAdUnitController(AdUnit.Banner).AdvanceQueue(""));

    [Fact]
    public void TheSupportedBannerSizeIs320By50() =>
        Assert.Equal(new System.Numerics.Vector2(320, 50), BannerController.GetSupportedBannerSize());
}
