using Velmora.Utility;
using Velmora.Web;

namespace Velmora.CrossPromo;

/// <summary>
/// Creatives without the assets service (a framework run that has none): each URL downloaded once into
/// the cache folder under a name made
/// from its digest (the URL's own last segment is not trusted as a file name), checked to be the kind of
/// file its URL announces, and handed back through the framework's answer release.
/// </summary>
public sealed class AssetsCreativeDownloader : ICreativeDownloader
{
    public const string CacheFolder = "CrossPromo";

    public static AssetsCreativeDownloader Instance { get; } = new();

    /// <summary>The downloader the service uses by default: the assets service's temporary resources, else this one.</summary>
    public static ICreativeDownloader? FromRegistry() =>
        Core.GetService<Velmora.Assets.IAssetsService>() is { } assets ? new AssetsServiceDownloader(assets) : Instance;

    public void DownloadTemporaryResource(string url, int resourceVersion, Action<string, string> succeeded, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(url);
        var ticket = ResponseRelease.Take();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            ticket.Release(() => failed(url));
            return;
        }
        var name = CryptographyUtility.MD5(url) + "_v" + resourceVersion + CreativeKind.ExtensionOf(uri);
        var path = Path.Combine(CacheFolder, name);
        // Its events stay on the pool thread whatever the default: one held for the main thread's pump
        // would leave a replay frame waiting for its own pump.
        var request = new FileDownloadRequest(url, path, TargetDirectory.Cache) { OverwriteIfExists = true, DispatchEventsInMainThread = false };
        // The outcome is handed over from the download's pool thread; the check and its log line run where
        // it resumes, so a replay's log has them at a fixed frame.
        request.Succeded += () => ticket.Release(() =>
        {
            var problem = CreativeKind.Check(uri, request.destinationPath);
            if (problem is not null)
            {
                Log.WarningFormat("[CP] Creative {0} is refused: {1}", url, problem);
                TryDelete(request.destinationPath);
                failed(url);
                return;
            }
            succeeded(url, request.destinationPath);
        });
        request.Failed += () => ticket.Release(() => failed(url));
        request.StartDownload();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("[CP] Could not remove the refused creative {0}: {1}", path, e.Message);
        }
    }
}
