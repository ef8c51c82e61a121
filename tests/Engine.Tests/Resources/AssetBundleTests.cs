/*
 * Takes bundles from AssetBundleWriter, or hand-made zips from Zip, through the asynchronous
 * loaders and checks what comes out. Wait blocks until a request is done; the result is then
 * either a bundle or null with a reason in Error. Loaded bundles stand in a list shared by the
 * whole process, so Dispose empties it after each test and the collection at the end keeps these
 * tests from running beside others.
 */
using System.IO.Compression;
using System.Text;

namespace Driftwell.Engine.Tests.Resources;

/// <summary>Asset bundles: written, loaded asynchronously with progress, listed while loaded, refused when broken or loaded twice.</summary>
[Collection(AssetBundleCollection.Name)]
public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and fixed file names
    /// such as "a.bundle" cannot collide.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-bundle-tests", Guid.NewGuid().ToString("N"));

    public AssetBundleTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Some tests end with a bundle still loaded. Left in the list, it would break the next
        // test's check for an empty list or block a bundle of the same name.
        AssetBundle.UnloadAllAssetBundles(true);
        Directory.Delete(_folder, recursive: true);
    }

    // A 3 x 2 PNG.
    private static byte[] Png() => Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGPgEpH7D8MMyBwAV1kHYzmDy0UAAAAASUVORK5CYII=");

    private static AssetBundleCreateRequest Wait(AssetBundleCreateRequest request)
    {
        // Polls for at least four seconds (2000 times 2 ms) before giving up. No engine frame runs
        // meanwhile, so loading has to finish without one.
        for (var i = 0; i < 2000 && !request.IsDone; i++) Thread.Sleep(2);
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void Bundle_LoadsItsTexturesAndTexts_IsListedWhileLoaded_AndGoesWhenUnloaded()
    {
        var path = Path.Combine(_folder, "a.bundle");
        new AssetBundleWriter("harbour").AddTexture("flag", Png()).AddText("motto", "Fair winds").WriteTo(path);

        var request = Wait(AssetBundle.LoadFromFileAsync(path));

        var bundle = Assert.IsType<AssetBundle>(request.AssetBundle);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(("harbour", 3, 2, "Fair winds"), (bundle.Name, bundle.LoadTexture("flag")!.Width, bundle.LoadTexture("flag")!.Height, bundle.LoadText("motto")));
        Assert.Equal(["flag", "motto"], bundle.GetAllAssetNames());
        Assert.Same(bundle, Assert.Single(AssetBundle.GetAllLoadedAssetBundles()));

        var texture = bundle.LoadTexture("flag");
        // Unload(false) takes the bundle off the list but leaves its assets usable, the same
        // texture object included; only Unload(true) lets go of them. The order of the two calls
        // matters for the checks between.
        bundle.Unload(false);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Same(texture, bundle.LoadTexture("flag"));
        bundle.Unload(true);
        Assert.Null(bundle.LoadTexture("flag"));
    }

    [Fact]
    public void SecondBundleOfOneName_IsRefused_UntilTheFirstIsUnloaded()
    {
        // Both loads get the same bytes and with them the same bundle name, so the second has to
        // end with an error and not with a second copy.
        var bytes = new AssetBundleWriter("same").AddText("t", "x").ToBytes();
        var first = Wait(AssetBundle.LoadFromMemoryAsync(bytes)).AssetBundle!;

        var second = Wait(AssetBundle.LoadFromMemoryAsync(bytes));
        Assert.Null(second.AssetBundle);
        Assert.Contains("is loaded already", second.Error);

        first.Unload(false);
        Assert.NotNull(Wait(AssetBundle.LoadFromMemoryAsync(bytes)).AssetBundle);
    }

    /// <summary>
    /// Assert.Equal compares the arrays byte by byte, so anything that varies from run to run, such
    /// as a zip entry's time, must stay out of the output.
    /// </summary>
    [Fact]
    public void Writer_GivesTheSameBytesForTheSameResources() =>
        Assert.Equal(new AssetBundleWriter("b").AddText("t", "x").ToBytes(), new AssetBundleWriter("b").AddText("t", "x").ToBytes());

    /// <summary>
    /// The rows go from an unreadable container to faults in single manifest entries. Where an
    /// asset's file is not itself the fault, as in "name twice", entry "a" is present, so that a
    /// missing file cannot be the reason for the refusal. The bytes are made only when the test
    /// calls the function.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Broken => new()
    {
        { "not a zip", () => "plain text"u8.ToArray() },
        { "no manifest", () => Zip(("other.txt", "x")) },
        { "manifest not JSON", () => Zip(("bundle.json", "{")) },
        { "no name", () => Zip(("bundle.json", "{\"name\":\"\",\"assets\":[]}")) },
        { "missing entry", () => Zip(("bundle.json", "{\"name\":\"b\",\"assets\":[{\"name\":\"t\",\"kind\":\"text\",\"file\":\"gone.txt\"}]}")) },
        { "unknown kind", () => Zip(("bundle.json", "{\"name\":\"b\",\"assets\":[{\"name\":\"t\",\"kind\":\"sound\",\"file\":\"a\"}]}"), ("a", "x")) },
        { "texture not an image", () => Zip(("bundle.json", "{\"name\":\"b\",\"assets\":[{\"name\":\"t\",\"kind\":\"texture\",\"file\":\"a\"}]}"), ("a", "x")) },
        { "name twice", () => Zip(("bundle.json", "{\"name\":\"b\",\"assets\":[{\"name\":\"t\",\"kind\":\"text\",\"file\":\"a\"},{\"name\":\"t\",\"kind\":\"text\",\"file\":\"a\"}]}"), ("a", "x")) },
        { "null asset", () => Zip(("bundle.json", "{\"name\":\"b\",\"assets\":[null]}")) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenBundle_EndsWithNoBundleAndAReason_NeverAnException(string what, Func<byte[]> make)
    {
        var path = Path.Combine(_folder, "broken.bundle");
        File.WriteAllBytes(path, make());

        var request = Wait(AssetBundle.LoadFromFileAsync(path));

        Assert.True(request.AssetBundle is null, what);
        Assert.Contains("is not a loadable asset bundle", request.Error);
        // A bundle that failed halfway must not stay registered, or its name would be taken for
        // later loads.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void MissingFile_EndsWithNoBundle() => Assert.Null(Wait(AssetBundle.LoadFromFileAsync(Path.Combine(_folder, "none.bundle"))).AssetBundle);

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var output = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must close before
        // ToArray; leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // Disposed on each turn, because an archive in Create mode allows only one entry
                // to be open for writing at a time.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return output.ToArray();
    }
}

/// <summary>The loaded-bundle list is one per process: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AssetBundleCollection
{
    /// <summary>
    /// xUnit pairs the test class with this definition by the string, so both attributes use the
    /// constant.
    /// </summary>
    public const string Name = "asset bundles";
}
