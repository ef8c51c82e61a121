/*
 * Downloads files from the publisher service while it misbehaves, and checks the outcome on two
 * levels: the file download's own status code and the asset request's code. Each case publishes a
 * file, sets a fault on its route, starts the download and runs frames until a callback delivers
 * the ended request. After that the cache folders are inspected for what was kept. The publisher
 * is shared by the tests of this class, so each test clears its faults in a finally block.
 */
using Driftwell.PublisherService.Faults;
using Velmora.Assets;
using Velmora.Tests.Host;
using Velmora.Web;

namespace Velmora.Tests.Assets;

/// <summary>Every fault the publisher service can inject, met by an asset download with its status codes, and never a file left behind.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class FaultStatusTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    /// <summary>
    /// The values run from 0 to 252 and repeat, so a lost or misplaced piece would normally show in
    /// the byte comparison, which a constant fill would hide.
    /// </summary>
    private static readonly byte[] Body = Enumerable.Range(0, 20_000).Select(i => (byte)(i % 253)).ToArray();

    /// <summary>
    /// The route "/" is replaced in the test by the folder of the case. The two codes are not
    /// one-to-one: a timeout and a reset differ at file level but both give asset code 1, while 404
    /// gives 400 and 503 gives 500. "missing" has no fault, as its file is simply not published.
    /// </summary>
    public static TheoryData<string, FaultRule?, FileDownloaderStatusCode, int> Faults => new()
    {
        // case, fault on the file's route, file-download code, asset code.
        { "404", new FaultRule { Route = "/", Kind = FaultKind.Status, Status = 404 }, FileDownloaderStatusCode.BadWebRequest, 400 },
        { "503", new FaultRule { Route = "/", Kind = FaultKind.Status, Status = 503 }, FileDownloaderStatusCode.ServerError, 500 },
        { "stall", new FaultRule { Route = "/", Kind = FaultKind.Stall, Bytes = 1000 }, FileDownloaderStatusCode.Timeout, 1 },
        { "stall-before-body", new FaultRule { Route = "/", Kind = FaultKind.Stall, Bytes = 0 }, FileDownloaderStatusCode.Timeout, 1 },
        { "reset", new FaultRule { Route = "/", Kind = FaultKind.Reset, Bytes = 1000 }, FileDownloaderStatusCode.UnknownError, 1 },
        { "trickle", new FaultRule { Route = "/", Kind = FaultKind.Trickle, Bytes = 2500, Milliseconds = 300 }, FileDownloaderStatusCode.Success, 0 },
        { "latency", new FaultRule { Route = "/", Kind = FaultKind.Latency, Milliseconds = 300 }, FileDownloaderStatusCode.Success, 0 },
        { "missing", null, FileDownloaderStatusCode.BadWebRequest, 400 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void InjectedFault_EndsTheDownloadWithItsCodes_AndLeavesNoFile(string name, FaultRule? fault, FileDownloaderStatusCode fileCode, int assetCode)
    {
        // A folder per case keeps the fault rule and the cached file of one case from touching
        // another.
        var path = $"faults/{name}/clip.mp4";
        var url = name == "missing" ? publisher.ContentUrl + "/" + path : publisher.Add(path, Body);
        if (fault is not null) publisher.Faults(fault with { Route = "/content/faults/" + name + "/" });
        try
        {
            // A second's timeout: the trickle takes far longer in all, but never a second between pieces.
            using var scope = new AssetsScope("""{"timeout": 1000}""");
            // Both callbacks store the request here, so the wait ends on success and failure
            // alike, and the assertions below decide which it should have been.
            AssetFileDownloadRequest? ended = null;
            var progress = new List<float>();
            scope.Service.DownloadTemporaryResource(url, 1, progress.Add, d => ended = (AssetFileDownloadRequest)d!, d => ended = (AssetFileDownloadRequest)d!);
            Assert.True(scope.RunUntil(() => ended is not null, 30), "the download did not end");

            // Compared as a pair, so a mismatch shows both codes at once.
            Assert.Equal(((int)fileCode, assetCode), (ended!.FileDownload.StatusCode, ended.StatusCode));
            if (assetCode == 0)
            {
                Assert.True(ended.IsSuccessful);
                // DownloadedFileLocation is relative to the persistent folder and has to be joined
                // to it before reading.
                Assert.Equal(Body, File.ReadAllBytes(scope.Persistent(ended.DownloadedFileLocation!)));
                // Two files: the data and its metadata. A leftover temporary file in the cache
                // folders would raise the count.
                Assert.Equal(2, scope.CacheFiles().Count);
                // 20,000 bytes in pieces of 2,500 make 8 pieces, each due to be reported. At 300
                // ms apiece that is about 2.4 seconds, more than twice the timeout, so the timeout
                // must restart as data arrives.
                if (name == "trickle") Assert.True(progress.Count >= 8, $"{progress.Count} progress reports");
            }
            else
            {
                Assert.False(ended.IsSuccessful);
                Assert.Empty(scope.CacheFiles());
                // Temp need not exist after a failure, and GetFiles throws on a missing folder,
                // hence the check first.
                Assert.Empty(Directory.Exists(scope.Persistent("Temp")) ? Directory.GetFiles(scope.Persistent("Temp")) : []);
            }
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the rule would stay on the shared
            // publisher.
            publisher.Faults();
        }
    }

    [Fact]
    public void FailedRedownload_OfACachedResource_LeavesNeitherTheOldMetadataNorAMixOfFiles()
    {
        var url = publisher.Add("faults/redo/pic.png", TestImages.Png(4));
        using var scope = new AssetsScope("""{"timeout": 1000}""");
        var done = false;
        scope.Service.DownloadTemporaryResource(url, 1, null, _ => done = true, _ => done = true);
        Assert.True(scope.RunUntil(() => done));
        // Set after the first download has finished, so version 1 is cached whole and just the
        // second attempt is cut off, after 10 bytes.
        publisher.Faults(new FaultRule { Route = "/content/faults/redo/", Kind = FaultKind.Reset, Bytes = 10 });
        try
        {
            // Must be cleared before the second request, or RunUntil would return at once on the
            // first download's result.
            done = false;
            IAssetFileDownloadRequest? failed = null;
            // Asking for version 2 makes the cached version 1 outdated and forces a transfer. A
            // success would leave failed null, which the NotNull below reports.
            scope.Service.DownloadTemporaryResource(url, 2, null, _ => done = true, d => (failed, done) = (d, true));
            Assert.True(scope.RunUntil(() => done));

            Assert.NotNull(failed);
            // Whatever is left is a whole, described copy or nothing: no metadata without its file.
            foreach (var meta in scope.CacheFiles().Where(f => f.EndsWith(".meta", StringComparison.Ordinal)))
            {
                // The path from CacheFiles is already relative to the persistent folder, as the
                // load expects. Cutting the five characters of ".meta" and adding the stored
                // extension gives the data file: Temp/a.meta with .png becomes Temp/a.png.
                var cached = AssetsCache.LoadFileMeta(meta, Velmora.Utility.TargetDirectory.PersistentDataPath)!;
                Assert.True(File.Exists(scope.Persistent(meta[..^5] + cached.fileExtension)), meta);
            }
            // Whatever survived, the failed transfer must not have recorded version 2, or the
            // resource would not be fetched again.
            Assert.False(scope.Service.IsTemporaryResourceUpToDate(url, 2));
        }
        finally
        {
            publisher.Faults();
        }
    }
}
