/*
 * Tests the manager that turns requests for creative URLs into downloads and writes the resulting
 * local path into the entries that asked. A request either starts a download, waits for a free
 * slot, joins one already known for that URL or is answered from a finished one. The tests hold
 * every download open and end it with Succeed or Fail, and each ending frees a slot for the next
 * pending URL. What has started, and in which order, is read from the shared list of started
 * downloads.
 */
using Velmora.CrossPromo;
using Velmora.Tests.Host;

namespace Velmora.Tests.CrossPromo;

/// <summary>The creative download manager: one download per URL, the order of downloads, the limit, and failures.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class AssetsDownloadManagerTests : IDisposable
{
    private readonly FrameworkScope _scope = new();
    private readonly HeldDownloads _downloads = new();

    public void Dispose() => _scope.Dispose();

    private AssetsDownloadManager Manager(int limit) => new(() => _downloads) { MaximumActiveDownloads = limit };

    [Fact]
    public void ManyThreadsAskingForTheSameUrls_StartOneDownloadPerUrl_AndEveryEntryGetsThePath()
    {
        var manager = Manager(3);
        var urls = Enumerable.Range(0, 5).Select(i => $"http://content/{i}.png").ToArray();
        // 40 requests for 5 URLs, eight for each. Each iteration writes only its own slot, so the
        // array needs no lock.
        var elements = new AdData[8 * urls.Length];
        Parallel.For(0, elements.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            elements[i] = new AdData();
            manager.QueueAssetDownload(urls[i % urls.Length], isContent: true, elements[i], 2);
        });
        // Each finish starts the next pending one; finish them in the order they started.
        for (var done = 0; done < _downloads.Started.Count; done++) _downloads.Succeed(_downloads.Started[done]);

        Assert.Equal(urls.Order(), _downloads.Started.Order());
        // Request i asked for URL i % 5, so element 7, for example, must hold "/cache/2.png"
        // although another request may have started that download.
        for (var i = 0; i < elements.Length; i++) Assert.Equal("/cache/" + i % urls.Length + ".png", elements[i].localContentAssetUrl);
        Assert.Equal(0, manager.ActiveDownloads);
    }

    [Fact]
    public void OneAtATime_TheNextStartsWhenTheLastEnds_AndAUrlAskedForAgainGoesFirst()
    {
        var manager = Manager(1);
        foreach (var name in new[] { "1", "2", "3" }) manager.QueueAssetDownload("http://content/" + name, true, new AdData(), 2);
        // Asked again while pending: it overtakes "2" (priority 1 against 2).
        manager.QueueAssetDownload("http://content/3", false, new AdData(), 2);
        Assert.Equal(new[] { "http://content/1" }, _downloads.Started);
        Assert.True(manager.IsQueued("http://content/2"));
        // A running download no longer counts as queued; only those waiting for a slot do.
        Assert.False(manager.IsQueued("http://content/1"));

        // A failure frees the slot just as a success does, otherwise one bad URL would block the
        // queue at a limit of one. "3" then starts before "2".
        _downloads.Fail("http://content/1");
        Assert.Equal("http://content/3", _downloads.Started[^1]);
        _downloads.Succeed("http://content/3");
        Assert.Equal(new[] { "http://content/1", "http://content/3", "http://content/2" }, _downloads.Started);
        Assert.Contains("[CP] Could not download asset http://content/1", _scope.Messages);
        Assert.Contains("[CP] Received asset http://content/3 /cache/3", _scope.Messages);
    }

    [Fact]
    public void AFinishedUrlIsHandedOverAtOnce_AndAFailedOneIsNotTriedAgain()
    {
        var manager = Manager(3);
        manager.QueueAssetDownload("http://content/ok", true, new AdData(), 2);
        manager.QueueAssetDownload("http://content/bad", false, new AdData(), 2);
        _downloads.Succeed("http://content/ok");
        _downloads.Fail("http://content/bad");

        var late = new AdData();
        // Passing false for isContent puts the path in the host field, although the URL was first
        // fetched as content: a finished file can serve either role.
        manager.QueueAssetDownload("http://content/ok", false, late, 2);
        var unlucky = new AdData { remoteHostAssetUrl = "http://content/bad" };
        manager.QueueAssetDownload("http://content/bad", false, unlucky, 2);

        Assert.Equal("/cache/ok", late.localHostAssetUrl);
        Assert.False(unlucky.HostAssetReady);
        // Four requests, two downloads: the late request for the failed URL starts nothing, and
        // its entry stays not ready.
        Assert.Equal(2, _downloads.Started.Count);
    }

    [Fact]
    public void StoppingEmptiesThePendingQueue_TheRunningDownloadStillDelivers()
    {
        var manager = Manager(1);
        var first = new AdData();
        manager.QueueAssetDownload("http://content/a", true, first, 2);
        manager.QueueAssetDownload("http://content/b", true, new AdData(), 2);

        // At this point "a" is running and "b" is waiting. The finish of "a" still fills its entry
        // but does not start "b", and asking for "b" again with the slot free does not start it
        // either.
        manager.StopAllDownloads();
        _downloads.Succeed("http://content/a");
        manager.QueueAssetDownload("http://content/b", true, new AdData(), 2);

        Assert.Equal("/cache/a", first.localContentAssetUrl);
        Assert.Equal(new[] { "http://content/a" }, _downloads.Started);
    }
}
