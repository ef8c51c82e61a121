/*
 * Drives the asset service through whole loads of configured resources. A test builds a
 * configuration that points at the publisher fixture, puts packaged or cached files in place
 * through the scope's callback, which runs before the service starts, then runs the scope until
 * the request is done. Which copy was used is told by the image's width and by the number of
 * requests served. The fixture is shared by the class and counts by path, so a test that counts
 * requests uses a server path of its own.
 */
using Velmora.Assets;
using Velmora.Tests.Host;

namespace Velmora.Tests.Assets;

/// <summary>Named resources against the real publisher service: packaged, cached and downloaded copies with their versions.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class NamedResourceTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    /// <summary>
    /// With three dollar signs only triple braces are placeholders, so JSON's own braces need no
    /// escaping. The parameters for versions and the packaged path reach "sd" alone; "hd" and
    /// "header" leave those settings out. A load of "flag" that names no variant takes "sd", the
    /// first listed, while "header" has just a default variant and is cached without a variant
    /// folder.
    /// </summary>
    private string Node(string serverPath, uint required = 1, string packaged = "", uint packagedVersion = 1) => $$$"""
        {"timeout": 3000, "serverConfig": {"url": "{{{publisher.ContentUrl}}}"}, "resources": [
          {"identifier": "flag", "variants": [
            {"identifier": "sd", "requiredVersion": {{{required}}}, "serverRelativePath": "{{{serverPath}}}", "streamingAssetsPath": "{{{packaged}}}", "versionInStreamingAssets": {{{packagedVersion}}}},
            {"identifier": "hd", "serverRelativePath": "{{{serverPath}}}"}]},
          {"identifier": "header", "defaultVariant": {"serverRelativePath": "{{{serverPath}}}"}}]}
        """;

    /// <summary>
    /// The request comes back finished but not necessarily successful, so callers check
    /// IsSuccessful themselves. A load that does not end within the scope's limit fails here with
    /// its own message.
    /// </summary>
    private static ITextureRequest Load(AssetsScope scope, string resource = "flag", string? variant = null)
    {
        var request = variant is null ? scope.Service.LoadTexture(resource) : scope.Service.LoadTexture(resource, variant);
        Assert.True(scope.RunUntil(() => request.IsDone), "the load did not end");
        return request;
    }

    [Fact]
    public void Download_IsCachedWithItsMetadata_AndTheNextLoad_ReadsTheCacheWithoutTraffic()
    {
        publisher.Add("named/a/flag.png", TestImages.Png(5));
        using var scope = new AssetsScope(Node("named/a/flag.png"));

        var first = Load(scope);
        Assert.True(first.IsSuccessful, first.Error);
        Assert.Equal(5, first.LoadedTexture!.Width);
        Assert.Equal(["AssetBundles/flag/sd.meta", "AssetBundles/flag/sd.png"], scope.CacheFiles());
        Assert.Contains("Downloading resource \"flag\" variant \"sd\" from remote server...", scope.Messages);
        var meta = File.ReadAllText(scope.Persistent("AssetBundles/flag/sd.meta"));
        Assert.Contains("\"fileVersion\":1", meta);
        Assert.Contains("\"mimeType\":\"image/png\"", meta);
        Assert.Contains("\"fileExtension\":\".png\"", meta);

        scope.Restart();
        var second = Load(scope);
        Assert.True(second.IsSuccessful, second.Error);
        // The count is still 1 after two loads, which shows that the second one, made by the
        // restarted service, sent no request.
        Assert.Equal(1, publisher.Served("named/a/flag.png"));
        Assert.Contains("Loading resource \"flag\" variant \"sd\" from local cache...", scope.Messages);
        Assert.True(scope.Service.IsResourceUpToDate("flag"));
        // "hd" has the same server path as "sd" but a cache file of its own, so downloading one
        // does not make the other up to date.
        Assert.False(scope.Service.IsResourceUpToDate("flag", "hd"));
    }

    /// <summary>
    /// Where a copy is cached its version is 2, below the required 3, so the packaged version 3 is
    /// used. With packaged version 2 and nothing cached, neither local copy will do and the 7 pixel
    /// wide server image is loaded.
    /// </summary>
    public static TheoryData<uint, uint, bool, int> PackagedCases => new()
    {
        // required version, packaged version, whether an older copy is cached, and the width loaded (3 packaged, 5 cached, 7 server).
        { 3, 3, true, 3 },
        { 3, 4, false, 3 },
        { 3, 2, false, 7 },
        { 1, 1, false, 3 },
    };

    [Theory]
    [MemberData(nameof(PackagedCases))]
    public void PackagedCopy_IsUsedWhenItsVersionIsEnough_ElseTheCacheOrTheServer(uint required, uint packaged, bool olderCached, int width)
    {
        // The row's values are part of the path, as in "named/p32False/flag.png", so the served
        // count checked at the end belongs to this row alone.
        var server = $"named/p{required}{packaged}{olderCached}/flag.png";
        publisher.Add(server, TestImages.Png(7));
        using var scope = new AssetsScope(Node(server, required, "img/flag.png", packaged), s =>
        {
            s.Ship("img/flag.png", TestImages.Png(3));
            if (!olderCached) return;
            // Leave takes text, so it first makes an empty file at the path, and the image's bytes
            // are then written over it. WriteAllBytes makes no folders, so the order has to stay.
            s.Leave("AssetBundles/flag/sd.png", "");
            File.WriteAllBytes(s.Persistent("AssetBundles/flag/sd.png"), TestImages.Png(5));
            s.Leave("AssetBundles/flag/sd.meta", "{\"fileVersion\":2,\"mimeType\":\"image/png\",\"fileExtension\":\".png\"}");
        });

        var request = Load(scope);

        Assert.True(request.IsSuccessful, request.Error);
        Assert.Equal(width, request.LoadedTexture!.Width);
        // The warning is for a strictly higher version: packaged 4 against required 3 logs it,
        // equal versions do not.
        Assert.Equal(packaged > required, scope.Messages.Any(m => m.Contains("version in streaming assets is higher than required", StringComparison.Ordinal)));
        Assert.Equal(width == 7 ? 1 : 0, publisher.Served(server));
    }

    [Fact]
    public void CachedCopyNewerThanRequired_IsUsed_WithAWarning()
    {
        // Nothing is published under this path, so falling back to the server could not produce an
        // image. The required version is the default 1, against 9 in the cached metadata.
        using var scope = new AssetsScope(Node("named/none/flag.png"), s =>
        {
            s.Leave("AssetBundles/flag/sd.png", "");
            File.WriteAllBytes(s.Persistent("AssetBundles/flag/sd.png"), TestImages.Png(5));
            s.Leave("AssetBundles/flag/sd.meta", "{\"fileVersion\":9,\"mimeType\":\"image/png\",\"fileExtension\":\".png\"}");
        });

        var request = Load(scope);

        Assert.Equal(5, request.LoadedTexture!.Width);
        Assert.Contains($"Cached resource 'AssetBundles{Path.DirectorySeparatorChar}flag{Path.DirectorySeparatorChar}sd' version is higher than required. It can cause unexpected error in future updates.", scope.Messages);
    }

    /// <summary>
    /// The last two rows are well-formed JSON and still count as missing: one has an extension
    /// holding path separators, the other is an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("{\"fileVersion\":1,\"fileExtension\":\"/../../x\"}")]
    [InlineData("[1,2]")]
    public void MetadataThatDoesNotParse_CountsAsMissing_AndTheFileIsDownloadedAgain(string meta)
    {
        // The text's length keeps the rows' paths apart: 9, 0, 44 and 5. A new row of an equal
        // length would share a path, and its served count would include the other row's download.
        var server = "named/meta" + meta.Length + "/flag.png";
        publisher.Add(server, TestImages.Png(7));
        using var scope = new AssetsScope(Node(server), s =>
        {
            // The cached data is no image, so a load that used it in spite of its metadata could
            // not succeed with width 7.
            s.Leave("AssetBundles/flag/sd.png", "not a png");
            s.Leave("AssetBundles/flag/sd.meta", meta);
        });

        var request = Load(scope);

        Assert.True(request.IsSuccessful, request.Error);
        Assert.Equal(7, request.LoadedTexture!.Width);
        Assert.Equal(1, publisher.Served(server));
    }

    [Fact]
    public void StartUp_RemovesResourcesNoLongerConfigured_AndTheFoldersLeftEmpty_KeepingConfiguredOnes()
    {
        // The files are put in place by the callback and nothing is loaded, so whatever is missing
        // afterwards was removed by starting the service. "gone" is not in the configuration;
        // "flag" with "hd" and "header" are.
        using var scope = new AssetsScope(Node("named/x/flag.png"), s =>
        {
            s.Leave("AssetBundles/gone/old/file.png", "x");
            s.Leave("AssetBundles/gone/old/file.meta", "{\"fileVersion\":1,\"fileExtension\":\".png\"}");
            s.Leave("AssetBundles/flag/hd.png", "x");
            s.Leave("AssetBundles/flag/hd.meta", "{\"fileVersion\":1,\"fileExtension\":\".png\"}");
            s.Leave("AssetBundles/header", "x");
            s.Leave("AssetBundles/header.meta", "{\"fileVersion\":1,\"fileExtension\":\"\"}");
        });

        Assert.Equal(["AssetBundles/flag/hd.meta", "AssetBundles/flag/hd.png", "AssetBundles/header", "AssetBundles/header.meta"], scope.CacheFiles());
        // The file lay two folders deep, so the clean-up has to remove "old" and then its parent,
        // which is empty only after that.
        Assert.False(Directory.Exists(scope.Persistent("AssetBundles/gone")));
        Assert.Contains($"Removed undefined assets resource from the cache: AssetBundles{Path.DirectorySeparatorChar}gone{Path.DirectorySeparatorChar}old{Path.DirectorySeparatorChar}file.png", scope.Messages);
    }

    [Fact]
    public void TwoLoadsOfOneVariant_ShareOneDownload_TheSecondIsRefusedWith402()
    {
        publisher.Add("named/c/flag.png", TestImages.Png(9));
        // The delay of 300 ms keeps the first download running while the calls below are made;
        // without it they might find a finished one.
        publisher.Faults(new Driftwell.PublisherService.Faults.FaultRule { Route = "/content/named/c/", Kind = Driftwell.PublisherService.Faults.FaultKind.Latency, Milliseconds = 300 });
        try
        {
            using var scope = new AssetsScope(Node("named/c/flag.png"));
            var first = scope.Service.LoadTexture("flag");
            Assert.True(scope.Service.IsDownloadingResource("flag"));
            Assert.Same(first, scope.Service.GetCurrentDownloadRequest("flag", "sd"));
            var second = scope.Service.LoadTexture("flag");
            IAssetFileDownloadRequest? refused = null;
            scope.Service.DownloadResource("flag", null, null, d => refused = d);

            // No frames are run between the second call and this check: the refusal is complete
            // when LoadTexture returns. DownloadResource likewise calls its failure callback
            // before it returns.
            Assert.True(second.IsDone);
            Assert.Equal((402, "Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. "), (second.StatusCode, second.Error));
            Assert.NotNull(refused);
            Assert.False(refused.IsSuccessful);
            Assert.True(scope.RunUntil(() => first.IsDone));
            Assert.True(first.IsSuccessful, first.Error);
            Assert.False(scope.Service.IsDownloadingResource("flag"));
            Assert.Equal(1, publisher.Served("named/c/flag.png"));
        }
        finally
        {
            // Called with no rules this replaces the list by an empty one. The service outlives
            // the test, so a delay left in place would slow later tests of the class.
            publisher.Faults();
        }
    }

    [Fact]
    public void DownloadResource_ReportsACachedCopyAtOnce_AndDownloadsAMissingOne()
    {
        publisher.Add("named/d/header.bin", [1, 2, 3]);
        using var scope = new AssetsScope(Node("named/d/header.bin"));
        var progress = new List<float>();
        IAssetFileDownloadRequest? done = null;

        // Both outcomes go to the same variable, so the wait below ends on a failure too and the
        // assertion after it reports which one came.
        scope.Service.DownloadResource("header", progress.Add, d => done = d, d => done = d);
        Assert.True(scope.RunUntil(() => done is not null));
        Assert.True(done!.IsSuccessful);
        Assert.Equal("AssetBundles/header", done.DownloadedFileLocation!.Replace('\\', '/'));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(scope.Service.GetCachedResourcePath("header")));

        done = null;
        progress.Clear();
        // There is no wait after this call: for a cached copy the success callback runs before the
        // method returns. Status 0 goes with it, as no HTTP answer was involved, and progress is
        // reported once, as 1.
        scope.Service.DownloadResource("header", progress.Add, d => done = d, null);
        Assert.NotNull(done);
        Assert.Equal((true, 0), (done.IsSuccessful, done.StatusCode));
        Assert.Equal([1f], progress);
        Assert.Equal(1, publisher.Served("named/d/header.bin"));

        scope.Service.DeleteCachedResource("header");
        Assert.Empty(scope.CacheFiles());
    }

    [Fact]
    public void Bundle_IsDownloadedAndLoaded_ThenFoundInMemoryByItsName()
    {
        // The name written into the bundle is the same as resourceName in the configuration below.
        // The search in memory goes by that name, so the two have to be changed together.
        var bytes = new Driftwell.Engine.AssetBundleWriter("test-harbour").AddTexture("flag", TestImages.Png(4)).AddText("motto", "hello").ToBytes();
        publisher.Add("named/b/harbour.bundle", bytes);
        var node = $$$"""
            {"serverConfig": {"url": "{{{publisher.ContentUrl}}}"}, "resources": [
              {"identifier": "harbour", "defaultVariant": {"resourceName": "test-harbour", "serverRelativePath": "named/b/harbour.bundle"}}]}
            """;
        using var scope = new AssetsScope(node);
        var progress = new List<float>();

        var request = scope.Service.LoadBundle("harbour", ended: null, progressUpdated: r => progress.Add(r.Progress));
        Assert.True(scope.RunUntil(() => request.IsDone));
        Assert.True(request.IsSuccessful, request.Error);
        Assert.Equal("hello", request.Bundle!.LoadText("motto"));
        Assert.Equal(1f, progress[^1]);

        var again = scope.Service.LoadBundle("harbour");
        // Finished without running the scope: a bundle found in memory needs neither the disk nor
        // the server, and the request hands out the same object.
        Assert.True(again.IsDone);
        Assert.Same(request.Bundle, again.Bundle);
        Assert.Contains("Loading asset bundle \"test-harbour\" from memory...", scope.Messages);

        // Not in memory any more and cached: loaded from the cache; a second load of the same name is refused.
        request.Bundle.Unload(false);
        var fromCache = scope.Service.LoadBundle("harbour");
        Assert.True(scope.RunUntil(() => fromCache.IsDone));
        Assert.True(fromCache.IsSuccessful, fromCache.Error);
        var variant = scope.Service.Config.FindResource("harbour").defaultVariant;
        // Without its name the service cannot find the bundle in memory and turns to the cached
        // file. The engine still holds that bundle from the load above, so loading it again fails.
        // This changes the service's live configuration, so a load by name cannot follow in this
        // test.
        variant.resourceName = "";
        var twice = scope.Service.LoadBundle("harbour");
        Assert.True(scope.RunUntil(() => twice.IsDone));
        Assert.Equal((false, 200, "Requested asset bundle cannot be loaded. Make sure it has not been loaded already."), (twice.IsSuccessful, twice.StatusCode, twice.Error));
        Assert.Equal(1, publisher.Served("named/b/harbour.bundle"));
    }

    [Fact]
    public void DownloadedFileThatIsNoImage_FailsToLoadWith200()
    {
        publisher.Add("named/n/flag.png", "not an image"u8.ToArray());
        using var scope = new AssetsScope(Node("named/n/flag.png"));

        var request = Load(scope);

        // The download itself succeeded and decoding failed, so the request carries status 200
        // together with IsSuccessful false. The status alone does not tell whether a load worked.
        Assert.Equal((false, 200, "Requested texture cannot be loaded. Make sure it is encoded as jpg or png."), (request.IsSuccessful, request.StatusCode, request.Error));
    }

    /// <summary>
    /// The first two rows put the bad text in the resource identifier, the next two in the variant
    /// and the last in the server path. The other values of a row are harmless, so each row tests
    /// one check.
    /// </summary>
    public static TheoryData<string, string, string> Escapes => new()
    {
        { "..", "sd", "a/flag.png" },
        { "fl/ag", "sd", "a/flag.png" },
        { "flag", "..", "a/flag.png" },
        { "flag", "s\\d", "a/flag.png" },
        { "flag", "sd", "../../../outside.png" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void IdentifiersOrServerPaths_ThatWouldLeaveTheCache_AreRefused(string resource, string variant, string serverPath)
    {
        // A backslash is doubled for JSON: the variant s\d is written as s\\d and parsed back to
        // s\d, so the service sees the same identifier as the call below.
        var node = $$$"""
            {"serverConfig": {"url": "{{{publisher.ContentUrl}}}"}, "resources": [
              {"identifier": "{{{resource.Replace("\\", "\\\\")}}}", "variants": [{"identifier": "{{{variant.Replace("\\", "\\\\")}}}", "serverRelativePath": "{{{serverPath}}}"}]}]}
            """;
        using var scope = new AssetsScope(node);

        var request = scope.Service.LoadTexture(resource, variant);

        // The refusal is there when LoadTexture returns, before a frame has run, so it does not
        // depend on an answer from the server.
        Assert.True(request.IsDone);
        Assert.Equal((false, 400), (request.IsSuccessful, request.StatusCode));
        Assert.False(scope.Service.IsResourceUpToDate(resource, variant));
        Assert.Empty(scope.CacheFiles());
        Assert.False(File.Exists(Path.Combine(scope.Root, "outside.png")));
    }
}
