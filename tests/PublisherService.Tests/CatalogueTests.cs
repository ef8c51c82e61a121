/*
 * Checks the files CatalogueBuilder makes, some fetched over HTTP from a started ServiceScope,
 * some read from its content root and some taken straight from Files(). Images, the animation and
 * the bundle are decoded with real readers, so a right name or content type is not enough to pass.
 * Paths come from the builder's own helpers and the PromotedGame list, which keeps the tests in
 * step when a path changes.
 */
using Driftwell.Engine;
using Driftwell.PublisherService.Catalogue;
using StbImageSharp;

namespace Driftwell.PublisherService.Tests;

/// <summary>The catalogue's own content decodes as what it claims to be, and is served from a fresh service.</summary>
public sealed class CatalogueTests
{
    /// <summary>
    /// Path, width and height in pixels. The banner rows index PromotedGame.All up to 2, so the
    /// list needs at least three games.
    /// </summary>
    public static TheoryData<string, int, int> Images => new()
    {
        { CatalogueBuilder.HarbourFlagSd, 48, 32 },
        { CatalogueBuilder.HarbourFlagHd, 96, 64 },
        { CatalogueBuilder.UpgradesHeader, 480, 120 },
        { CatalogueBuilder.Banner(PromotedGame.All[0]), 320, 50 },
        { CatalogueBuilder.Banner(PromotedGame.All[2]), 320, 50 },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public async Task Image_IsServedAsPng_AndDecodesToItsSize(string path, int width, int height)
    {
        await using var scope = await ServiceScope.StartAsync();
        using var response = await scope.Client.GetAsync("/content/" + path);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.ToString());

        // Starts at 1×1, a size no row expects, so a load that leaves the texture untouched fails
        // the size check.
        var texture = new Texture(1, 1);
        Assert.True(texture.LoadImage(await response.Content.ReadAsByteArrayAsync(), out var error), error);
        Assert.Equal((width, height), (texture.Width, texture.Height));
    }

    [Fact]
    public void Animation_IsAGifOfTwelveFrames()
    {
        // Single throws when the path is missing and also when it is listed twice.
        var bytes = CatalogueBuilder.Files().Single(f => f.Path == CatalogueBuilder.Animation(PromotedGame.All[1])).Bytes;
        // The decoder reuses one buffer for every frame: each is copied as it comes.
        var frames = ImageResult.AnimatedGifFramesFromStream(new MemoryStream(bytes)).Select(f => (f.Width, f.Height, Pixels: Convert.ToBase64String(f.Data))).ToList();
        // Pixels are kept as Base64 text because strings compare by value. Raw arrays compare by
        // reference, and Distinct below would count twelve even for identical frames.
        Assert.Equal(12, frames.Count);
        Assert.All(frames, f => Assert.Equal((180, 320), (f.Width, f.Height)));
        // The ball moves: no two frames alike.
        Assert.Equal(12, frames.Select(f => f.Pixels).Distinct().Count());
    }

    [Fact]
    public async Task EveryPromotedGame_HasABannerAnAnimationAVideoAndAHostPageThatNamesThem()
    {
        await using var scope = await ServiceScope.StartAsync();
        foreach (var game in PromotedGame.All)
        {
            var video = await scope.Client.GetAsync("/content/" + CatalogueBuilder.Video(game));
            Assert.Equal("video/mp4", video.Content.Headers.ContentType?.ToString());
            // An MP4 opens with a box whose first four bytes are its size and the next four its
            // type, hence the slice 4..8.
            Assert.Equal("ftyp"u8.ToArray(), (await video.Content.ReadAsByteArrayAsync())[4..8]);
            var page = await scope.Client.GetStringAsync("/content/" + CatalogueBuilder.HostPage(game));
            foreach (var file in new[] { "interstitial.mp4", "interstitial.gif", "banner.png" })
            {
                // The quotes are part of the match: the page must hold the bare file name as a
                // whole string, not as the end of a longer path.
                Assert.Contains($"\"{file}\"", page);
                Assert.True(File.Exists(Path.Combine(scope.ContentRoot, "crosspromo", game.Slug, file)), file);
            }
            Assert.Contains(game.Title, page);
        }
    }

    [Fact]
    public async Task Bundle_LoadsInTheEngine_WithItsTextureAndText()
    {
        await using var scope = await ServiceScope.StartAsync();
        // Loaded from disk, not over HTTP. The load finishes in the background, so the bundle is
        // read only once IsDone is true.
        var request = AssetBundle.LoadFromFileAsync(Path.Combine(scope.ContentRoot, CatalogueBuilder.HarbourBundle));
        while (!request.IsDone) await Task.Delay(5);
        var bundle = request.AssetBundle;
        Assert.True(bundle is not null, request.Error);
        try
        {
            Assert.Equal(CatalogueBuilder.HarbourBundleName, bundle.Name);
            Assert.Equal((48, 32), (bundle.LoadTexture("flag")!.Width, bundle.LoadTexture("flag")!.Height));
            Assert.Equal("Fair winds, clean seas.", bundle.LoadText("motto"));
        }
        finally
        {
            // Runs when an assertion fails too, so the bundle does not stay loaded for later
            // tests.
            bundle.Unload(true);
        }
    }

    [Fact]
    public void PackagedFlag_IsTheCataloguesSdFlag()
    {
        var packaged = Path.Combine(RepositoryRoot(), "assets", "Packaged", "images", "harbour-flag-sd.png");
        var served = CatalogueBuilder.Files().Single(f => f.Path == CatalogueBuilder.HarbourFlagSd).Bytes;
        // Compares file bytes, not pixels: a change to the generated flag, even just in its
        // encoding, needs the packaged copy replaced as well.
        Assert.Equal(served, File.ReadAllBytes(packaged));
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out. Two folders up
    /// from its directory is the root, so moving the file to another depth breaks the lookup.
    /// </summary>
    private static string RepositoryRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    [Fact]
    public void Catalogue_IsTheSameBytesEveryTime()
    {
        var first = CatalogueBuilder.Files().ToList();
        var second = CatalogueBuilder.Files().ToList();
        // Paths are compared first because Zip stops at the shorter list and would pass over a
        // missing or extra file.
        Assert.Equal(first.Select(f => f.Path), second.Select(f => f.Path));
        Assert.All(first.Zip(second), pair => Assert.Equal(pair.First.Bytes, pair.Second.Bytes));
    }
}
