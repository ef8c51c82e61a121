/*
 * Compares the cache's in-memory record of metadata files with the disk. The service fills the
 * record when it starts, AssetsCache operations have to keep it in step, and MetaIndex may answer
 * "no" without a disk look-up just for files below a listed folder. One test changes the cache in
 * each way and compares it with OnDisk, one drives MetaIndex directly, and two run real downloads
 * against the publisher. The index is static state, so whatever a test lists must be unlisted
 * again.
 */
using Velmora.Assets;
using Velmora.Tests.Host;
using Velmora.Utility;

namespace Velmora.Tests.Assets;

/// <summary>
/// The metadata look-ups answered from memory while the service runs: after every way the cache changes,
/// what the service finds is what the disk holds; a file deleted behind its back counts as not cached.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class CacheIndexTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private const string Node = """{"timeout": 3000}""";
    /// <summary>
    /// Metadata as it is stored. The extension matters here, because OnDisk appends it to the cache
    /// name to find the data file.
    /// </summary>
    private const string Png = """{"fileVersion":1,"mimeType":"image/png","fileExtension":".png"}""";

    // The paths the cases below touch, each checked against the disk afterwards.
    private static readonly string[] Paths = ["Temp/left_1", "Temp/made_2", "Temp/moved_3", "AssetBundles/flag/sd", "AssetBundles/flag/hd"];

    /// <summary>
    /// "none" has no case in the switch below, so it checks the listing made at the start and
    /// nothing else.
    /// </summary>
    public static TheoryData<string> Changes => new() { "none", "create", "draft", "move", "delete", "delete-then-create", "meta-of-extension" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterEachChangeOfTheCache_TheServiceFindsWhatTheDiskHolds(string change)
    {
        // The callback runs before the service is initialized. Files left any later would be
        // missing from the start-up listing, and the case would no longer stand for an earlier
        // run.
        using var scope = new AssetsScope(Node, s =>
        {
            // Left by an earlier run: listed at the start.
            s.Leave("Temp/left_1.png", "x");
            s.Leave("Temp/left_1.meta", Png);
            s.Leave("AssetBundles/flag/sd.png", "x");
            s.Leave("AssetBundles/flag/sd.meta", Png);
        });
        switch (change)
        {
            case "create":
                // The data file is written directly, and the metadata goes through AssetsCache,
                // which is the step the index has to notice.
                File.WriteAllText(scope.Persistent("Temp/made_2.png"), "x");
                AssetsCache.CreateFileMeta("Temp/made_2", "Temp/made_2.png", 1, "image/png", ".png");
                break;
            case "draft":
                File.WriteAllText(scope.Persistent("Temp/made_2.png"), "x");
                // The draft is placed while still open and disposed at the end of the using, so
                // placing it must succeed before its disposal.
                using (var draft = AssetsCache.OpenMetaDraft("Temp/made_2"))
                    Assert.True(AssetsCache.PlaceMetaDraft(draft, "Temp/made_2", 1, "image/png", ".png"));
                break;
            case "move":
                // Names are passed without extension, once within each cache folder. Both the old
                // and the new names are in Paths, so a stale entry or a missed one shows.
                AssetsCache.MoveFile("Temp/left_1", "Temp/moved_3", TargetDirectory.PersistentDataPath);
                AssetsCache.MoveFile("AssetBundles/flag/sd", "AssetBundles/flag/hd", TargetDirectory.PersistentDataPath);
                break;
            case "delete":
                // One name is given with its extension and one without, since the index must stay
                // right for both forms.
                AssetsCache.DeleteFile("Temp/left_1.png", false);
                AssetsCache.DeleteFile("AssetBundles/flag/sd", false);
                break;
            case "delete-then-create":
                // A name that was removed must be found again once metadata is written for it: a
                // removal may not stick.
                AssetsCache.DeleteFile("Temp/left_1", false);
                File.WriteAllText(scope.Persistent("Temp/left_1.png"), "y");
                AssetsCache.CreateFileMeta("Temp/left_1", "Temp/left_1.png", 2, "image/png", ".png");
                break;
            case "meta-of-extension":
                // What a newer download of the file does first: the metadata naming it goes.
                AssetsCache.DeleteMetaOf("Temp/left_1.png");
                break;
        }

        // Checks the untouched names too, so a change to one entry that disturbs another is
        // caught.
        foreach (var path in Paths)
            Assert.True(OnDisk(scope, path) == AssetsCache.ContainsFile(path), $"{change}: {path} is {(OnDisk(scope, path) ? "" : "not ")}on the disk");
    }

    // Relative to a listed folder "Temp" holding "a.meta": only a file below that very folder is ever a "no".
    [Theory]
    [InlineData("Temp/a.meta", true)]
    [InlineData("Temp/b.meta", false)]
    [InlineData("Temp/sub/c.meta", false)]
    [InlineData("Temp2/b.meta", true)]
    [InlineData("temp/b.meta", true)]
    [InlineData("b.meta", true)]
    public void AListedFolder_AnswersNoOnlyForFilesBelowItThatItHasNotSeen(string path, bool mayExist)
    {
        // Nothing is created on the disk: the answers come from what MetaIndex is told. The fresh
        // GUID keeps these entries apart from other tests, as the index is shared by the process.
        var root = Path.Combine(Path.GetTempPath(), "velmora-index", Guid.NewGuid().ToString("N"));
        MetaIndex.Listed(Path.Combine(root, "Temp"), [Path.Combine(root, "Temp", "a.meta")]);
        try
        {
            // "May exist" is the answer whenever the index cannot know. Temp/b.meta was not in the
            // listing, so it is a no; Temp2/b.meta lies outside the listed folder, so it stays a
            // yes.
            Assert.Equal(mayExist, MetaIndex.MayExist(Path.Combine(root, path)));
            MetaIndex.Added(Path.Combine(root, path));
            Assert.True(MetaIndex.MayExist(Path.Combine(root, path)));
            MetaIndex.Removed(Path.Combine(root, path));
            // After removal the answer is no for paths below Temp and still yes elsewhere. The
            // separator in the prefix keeps Temp2 from counting as Temp, and the ordinal
            // comparison does the same for temp.
            Assert.Equal(!Path.Combine(root, path).StartsWith(Path.Combine(root, "Temp") + Path.DirectorySeparatorChar, StringComparison.Ordinal), MetaIndex.MayExist(Path.Combine(root, path)));
        }
        finally
        {
            MetaIndex.Unlisted(Path.Combine(root, "Temp"));
        }
        // The same kind of path was a no while the folder was listed. Once unlisted, the index
        // must stop ruling files out.
        Assert.True(MetaIndex.MayExist(Path.Combine(root, "Temp", "b.meta")));
    }

    [Fact]
    public void MetadataDeletedBehindTheServicesBack_CountsAsNotCached_AndTheFileIsDownloadedAgain()
    {
        var url = publisher.Add("index/gone/banner.png", TestImages.Png(4));
        using var scope = new AssetsScope(Node);
        Assert.True(Download(scope, url));
        // Single also asserts that one download leaves exactly one metadata file.
        var meta = Directory.GetFiles(scope.Persistent("Temp"), "*.meta").Single();

        // Deleted without AssetsCache, so the index is not told and still holds the name. A "may
        // exist" must therefore be confirmed on the disk.
        File.Delete(meta);

        Assert.False(scope.Service.IsTemporaryResourceUpToDate(url, 1));
        Assert.Null(scope.Service.GetCachedTemporaryResourcePath(url));
        Assert.True(Download(scope, url));
        // The second serving proves that the file was fetched again and not answered from the
        // cache.
        Assert.Equal(2, publisher.Served("index/gone/banner.png"));
        // The path is the one taken before the deletion, so the same address must lead to the same
        // cache name again.
        Assert.True(File.Exists(meta));
        Assert.True(scope.Service.IsTemporaryResourceUpToDate(url, 1));
    }

    [Fact]
    public void ARunningService_FindsWhatItsOwnDownloadsAndDeletionsLeft()
    {
        var url = publisher.Add("index/own/banner.png", TestImages.Png(4));
        using var scope = new AssetsScope(Node);

        Assert.True(Download(scope, url));
        Assert.True(scope.Service.IsTemporaryResourceUpToDate(url, 1));
        // Deletion through the service must update the index as well; otherwise the next check
        // would rest on an entry that is gone.
        scope.Service.DeleteTemporaryResource(url);
        Assert.False(scope.Service.IsTemporaryResourceUpToDate(url, 1));
        Assert.True(Download(scope, url));
        Assert.True(scope.Service.IsTemporaryResourceUpToDate(url, 1));
        Assert.Equal(2, publisher.Served("index/own/banner.png"));
    }

    private static bool Download(AssetsScope scope, string url)
    {
        // Null means still running. Either callback sets it, and RunUntil runs the frames that
        // deliver them, so waiting without frames would not end the download.
        bool? succeeded = null;
        scope.Service.DownloadTemporaryResource(url, 1, null, _ => succeeded = true, _ => succeeded = false);
        Assert.True(scope.RunUntil(() => succeeded is not null), "the download did not end");
        return succeeded!.Value;
    }

    // The metadata file parses and its data file is there.
    private static bool OnDisk(AssetsScope scope, string path)
    {
        // Reads the disk without asking the cache or its index, which makes it an independent
        // measure for ContainsFile.
        var meta = scope.Persistent(path + AssetsCache.MetaExtension);
        if (!File.Exists(meta)) return false;
        var parsed = Velmora.Serialization.Json.JsonSerialization.Deserialize<AssetMetadata>(File.ReadAllText(meta));
        return parsed is not null && File.Exists(scope.Persistent(path + parsed.fileExtension));
    }
}
