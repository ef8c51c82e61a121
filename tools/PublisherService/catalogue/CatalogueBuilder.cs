using System.Net;
using Driftwell.Engine;

namespace Driftwell.PublisherService.Catalogue;

/// <summary>
/// The service's own content, made by code (and the videos by the script beside them): the harbour flag
/// in two variants, the upgrade window's header, one asset bundle, and for three promoted games a banner,
/// an animation, a video and an HTML host page. Built into a content root once per catalogue version;
/// files someone added there are left alone.
/// </summary>
public static class CatalogueBuilder
{
    /// <summary>Moves on whenever the catalogue's content changes, so roots built before are rebuilt.</summary>
    public const string Version = "1";

    public const string MarkerFileName = "catalogue.version";

    public const string HarbourFlagSd = "images/harbour-flag/sd/v1/flag.png";
    public const string HarbourFlagHd = "images/harbour-flag/hd/v1/flag.png";
    public const string UpgradesHeader = "images/upgrades-header/v1/header.png";
    public const string HarbourBundle = "bundles/harbour/v1/harbour.bundle";

    /// <summary>The bundle's name, as the engine lists it once loaded.</summary>
    public const string HarbourBundleName = "harbour";

    public static string Banner(PromotedGame game) => $"crosspromo/{game.Slug}/banner.png";

    public static string Animation(PromotedGame game) => $"crosspromo/{game.Slug}/interstitial.gif";

    public static string Video(PromotedGame game) => $"crosspromo/{game.Slug}/interstitial.mp4";

    public static string HostPage(PromotedGame game) => $"crosspromo/{game.Slug}/index.html";

    /// <summary>The folder of the videos shipped beside the service's executable.</summary>
    public static string VideoSourceFolder => Path.Combine(AppContext.BaseDirectory, "catalogue", "videos");

    public static void EnsureBuilt(string contentRoot)
    {
        var marker = Path.Combine(contentRoot, MarkerFileName);
        if (File.Exists(marker) && File.ReadAllText(marker) == Version) return;
        foreach (var (path, bytes) in Files()) Write(contentRoot, path, bytes);
        Write(contentRoot, Content.RemoteConfigDocument.FileName, RemoteConfigDocument());
        File.WriteAllText(marker, Version);
    }

    /// <summary>Every file of the catalogue with its bytes (the videos only when their sources are there).</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        yield return (HarbourFlagSd, Pictures.HarbourFlag(48, 32));
        yield return (HarbourFlagHd, Pictures.HarbourFlag(96, 64));
        yield return (UpgradesHeader, Pictures.UpgradesHeader(480, 120));
        yield return (HarbourBundle, new AssetBundleWriter(HarbourBundleName)
            .AddTexture("flag", Pictures.HarbourFlag(48, 32))
            .AddText("motto", "Fair winds, clean seas.")
            .ToBytes());
        foreach (var game in PromotedGame.All)
        {
            yield return (Banner(game), Pictures.Banner(320, 50, game.First, game.Second));
            yield return (Animation(game), Pictures.Animation(180, 320, game.First, game.Second, 12));
            yield return (HostPage(game), System.Text.Encoding.UTF8.GetBytes(HostPageHtml(game)));
            var video = Path.Combine(VideoSourceFolder, game.Slug + ".mp4");
            if (File.Exists(video)) yield return (Video(game), File.ReadAllBytes(video));
        }
    }

    /// <summary>
    /// The remote configuration to start with: the document the app ships beside itself (the service
    /// embedded in the app serves the same values), else one naming the catalogue's version.
    /// </summary>
    private static byte[] RemoteConfigDocument()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "RemoteConfig", Content.RemoteConfigDocument.FileName);
        if (File.Exists(shipped))
        {
            var bytes = File.ReadAllBytes(shipped);
            if (Content.RemoteConfigDocument.TryValidate(bytes, out _, out _)) return bytes;
        }
        return """{"catalogue_version":"1"}"""u8.ToArray();
    }

    private static string HostPageHtml(PromotedGame game)
    {
        var title = WebUtility.HtmlEncode(game.Title);
        var tagline = WebUtility.HtmlEncode(game.Tagline);
        return $$"""
            <!DOCTYPE html>
            <html><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{title}}</title>
            <style>
            body{margin:0;background:#000;color:#fff;font-family:sans-serif;text-align:center}
            video,img{width:100%;max-height:80vh;object-fit:contain}
            a.play{display:inline-block;margin:12px;padding:10px 28px;border-radius:20px;background:#f0c040;color:#000;text-decoration:none}
            </style></head>
            <body data-game="{{game.Slug}}">
            <video src="interstitial.mp4" poster="banner.png" autoplay muted loop playsinline><img src="interstitial.gif" alt="{{title}}"></video>
            <h1>{{title}}</h1><p>{{tagline}}</p>
            <a class="play" href="#install" data-action="click">Play {{title}}</a>
            </body></html>
            """;
    }

    private static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written beside and moved in, so a reader never sees half a file.
        var temporary = path + ".new";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
