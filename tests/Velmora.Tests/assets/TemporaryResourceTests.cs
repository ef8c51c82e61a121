/*
 * Downloads files by URL and version into the cache's "Temp" folder and checks their names, their
 * reuse and their removal. Download starts a request and runs the scope until one of its two
 * callbacks has come; Base works out the expected path without its extension. The publisher's
 * count per path shows whether a call used the network. Time is moved by the scope's clock, and
 * the retention clean-up happens when the service starts, so the test for it restarts the service.
 */
using Velmora.Assets;
using Velmora.Tests.Host;

namespace Velmora.Tests.Assets;

/// <summary>Temporary resources by URL and version, their paths, and the retention clean-up on a test clock.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class TemporaryResourceTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private const string Node = """{"timeout": 3000, "temporaryResourcesRetention": 7}""";

    /// <summary>
    /// The flag is separate from the result because a failure may hand over null, as an empty URL
    /// does. Waiting for a result that is not null would then run until the time limit.
    /// </summary>
    private static IAssetFileDownloadRequest? Download(AssetsScope scope, string url, uint version)
    {
        IAssetFileDownloadRequest? result = null;
        var ended = false;
        scope.Service.DownloadTemporaryResource(url, version, null, d => (result, ended) = (d, true), d => (result, ended) = (d, true));
        Assert.True(scope.RunUntil(() => ended), "the download did not end");
        return result;
    }

    /// <summary>
    /// The name comes from the last path segment and the hash from the whole URL, query included.
    /// For a URL ending in "/clip.v2.mp4" this gives "Temp/clip.v2_" and the hash, with no
    /// extension.
    /// </summary>
    private static string Base(string url) => "Temp/" + Path.GetFileNameWithoutExtension(url[(url.LastIndexOf('/') + 1)..]) + "_" + UrlHash.AbsoluteText(url);

    [Fact]
    public void FirstDownload_StoresNameHashAndExtension_TheSameVersionAgainNeedsNoTraffic_ANewerOneTheSecondVersionPaths()
    {
        var url = publisher.Add("temp/a/banner.png", TestImages.Png(4));
        using var scope = new AssetsScope(Node);
        var name = Base(url);
        Assert.Null(scope.Service.GetCachedTemporaryResourcePath(url));

        var first = Download(scope, url, 1)!;
        Assert.True(first.IsSuccessful);
        Assert.Equal(name + ".png", first.DownloadedFileLocation!.Replace('\\', '/'));
        Assert.Equal([name + ".meta", name + ".png"], scope.CacheFiles());
        Assert.Equal(scope.Persistent(name + ".png"), scope.Service.GetCachedTemporaryResourcePath(url));

        var again = Download(scope, url, 1)!;
        // Status 0 marks an answer from the cache, with no HTTP response behind it; the served
        // count on the next line agrees.
        Assert.Equal((true, 0), (again.IsSuccessful, again.StatusCode));
        Assert.Equal(1, publisher.Served("temp/a/banner.png"));
        Assert.True(scope.Service.IsTemporaryResourceUpToDate(url, 1));
        Assert.False(scope.Service.IsTemporaryResourceUpToDate(url, 2));

        var newer = Download(scope, url, 2)!;
        Assert.True(newer.IsSuccessful);
        // The second version takes the first one's file name as its base, so the extension appears
        // twice and the metadata is name.png.meta. Neither collides with version 1's name.png and
        // name.meta.
        Assert.Equal(name + ".png.png", newer.DownloadedFileLocation!.Replace('\\', '/'));
        Assert.Contains(name + ".png.meta", scope.CacheFiles());
        Assert.Contains(name + ".png.png", scope.CacheFiles());
        Assert.Equal(2, publisher.Served("temp/a/banner.png"));
    }

    [Theory]
    [InlineData("temp/q/page.html?campaign=7", "page_", ".html")]
    [InlineData("temp/q/clip.v2.mp4", "clip.v2_", ".mp4")]
    [InlineData("temp/q/noextension", "noextension_", "")]
    public void NameRule_DropsEverythingFromTheLastDot(string path, string prefix, string extension)
    {
        // The query is no part of the published file's name. It is cut off for Add and put back on
        // the URL, so "temp/q/page.html" is served while the hash covers "?campaign=7" as well.
        var file = path.Split('?')[0];
        var bytes = "content"u8.ToArray();
        var url = publisher.Add(file, bytes) + path[file.Length..];
        using var scope = new AssetsScope(Node);

        var result = Download(scope, url, 1)!;

        Assert.True(result.IsSuccessful, result.Error);
        var expected = "Temp/" + (path.Contains('?') ? prefix : prefix) + UrlHash.AbsoluteText(url);
        Assert.Equal(expected + extension, result.DownloadedFileLocation!.Replace('\\', '/'));
        Assert.Equal(bytes, File.ReadAllBytes(scope.Persistent(expected + extension)));
    }

    [Fact]
    public void ConcurrentRequestsForOneUrl_ShareOneDownload_ANewerVersionGetsItsOwn()
    {
        var url = publisher.Add("temp/s/shared.png", TestImages.Png(5));
        // The delay keeps the first request unanswered while the loop makes the other two, so that
        // there is a running download to share.
        publisher.Faults(new Driftwell.PublisherService.Faults.FaultRule { Route = "/content/temp/s/", Kind = Driftwell.PublisherService.Faults.FaultKind.Latency, Milliseconds = 300 });
        try
        {
            using var scope = new AssetsScope(Node);
            var ended = new List<IAssetFileDownloadRequest?>();
            var progress = new int[3];
            for (var i = 0; i < 3; i++)
            {
                // A for loop has one variable for all its turns. Without this copy the callbacks
                // would read i after the loop, when it is 3, and index past the end of the array.
                var caller = i;
                scope.Service.DownloadTemporaryResource(url, 1, _ => progress[caller]++, ended.Add, ended.Add);
            }
            Assert.True(scope.RunUntil(() => ended.Count == 3));

            Assert.All(ended, d => Assert.True(d!.IsSuccessful));
            // All three callers get the same request object, not three with equal contents.
            Assert.Single(ended.Distinct());
            Assert.All(progress, p => Assert.True(p > 0));
            Assert.Equal(1, publisher.Served("temp/s/shared.png"));

            ended.Clear();
            scope.Service.DownloadTemporaryResource(url, 1, null, ended.Add, ended.Add);
            scope.Service.DownloadTemporaryResource(url, 2, null, ended.Add, ended.Add);
            Assert.True(scope.RunUntil(() => ended.Count == 2));
            // Version 1 is cached by now and adds no request, so the count goes from 1 to 2 for
            // version 2 alone.
            Assert.Equal(2, publisher.Served("temp/s/shared.png"));
        }
        finally
        {
            publisher.Faults();
        }
    }

    [Fact]
    public void EmptyUrl_FailsAtOnce_WithNoRequest()
    {
        using var scope = new AssetsScope(Node);
        var progress = new List<float>();
        var failed = false;
        // Failure is reported before the method returns, with null for the request because none
        // was made. Progress still gets its final 1, so a caller showing a bar sees it end.
        scope.Service.DownloadTemporaryResource("", 1, progress.Add, null, d => failed = d is null);
        Assert.True(failed);
        Assert.Equal([1f], progress);
        Assert.Contains("Invalid url ``.", scope.Messages);
    }

    /// <summary>
    /// Seven days are 10,080 minutes. The rows stand one minute below, exactly on and one minute
    /// above that, so a file of exactly the retention's age is kept.
    /// </summary>
    [Theory]
    [InlineData(7 * 24 * 60 - 1, true)]
    [InlineData(7 * 24 * 60, true)]
    [InlineData(7 * 24 * 60 + 1, false)]
    public void RetentionCleanUp_DeletesOnlyFilesUnreadForLongerThanTheRetention(int minutes, bool survives)
    {
        var url = publisher.Add("temp/r/" + minutes + ".png", TestImages.Png(3));
        using var scope = new AssetsScope(Node);
        Assert.True(Download(scope, url, 1)!.IsSuccessful);
        var name = Base(url);

        // A read records the access time: the clock moves on a day, the texture is loaded from the cache.
        scope.Clock.Advance(TimeSpan.FromDays(1));
        // Without the recorded read the file's age would count from the download: a day plus
        // 10,079 minutes is already past the retention. The first two rows survive only because
        // this load renews the access time.
        var read = scope.Service.LoadTemporaryTexture(url, 1);
        Assert.True(scope.RunUntil(() => read.IsDone));
        Assert.True(read.IsSuccessful, read.Error);
        Assert.Contains($"Will load resource '{url}' from local cache under path '{name.Replace('/', Path.DirectorySeparatorChar)}.png'.", scope.Messages);

        scope.Clock.Advance(TimeSpan.FromMinutes(minutes));
        // The clean-up belongs to the service's start, so moving the clock alone would delete
        // nothing.
        scope.Restart();

        Assert.Equal(survives, File.Exists(scope.Persistent(name + ".png")));
        Assert.Equal(survives, File.Exists(scope.Persistent(name + ".meta")));
        Assert.Equal(!survives, scope.Messages.Contains("Removed unused assets temporary file from the cache: " + name.Replace('/', Path.DirectorySeparatorChar) + ".png"));
    }

    [Fact]
    public void TemporaryTexture_IsDownloadedAndLoaded_ThenDeleted()
    {
        var url = publisher.Add("temp/t/pic.png", TestImages.Png(6));
        using var scope = new AssetsScope(Node);
        var events = new List<string>();

        var request = scope.Service.LoadTemporaryTexture(url, 1, r => events.Add("finished"), r => events.Add("progress"));
        Assert.True(scope.RunUntil(() => request.IsDone));

        Assert.True(request.IsSuccessful, request.Error);
        Assert.Equal(6, request.LoadedTexture!.Width);
        // The number of progress reports is left open; what is fixed is that the finished callback
        // comes once and after the last of them.
        Assert.Equal("finished", events[^1]);
        Assert.Equal(1, events.Count(e => e == "finished"));
        scope.Service.DeleteTemporaryResource(url);
        Assert.Empty(scope.CacheFiles());
        Assert.Null(scope.Service.GetCachedTemporaryResourcePath(url));
    }
}
