using Velmora.Assets;
using Velmora.Utility;

namespace Velmora.CrossPromo;

/// <summary>
/// Creatives through the assets service's temporary resources: its cache keeps them across runs and
/// decides when one is fetched anew. A file that is not the kind its URL announces is refused (and
/// removed from the cache, so a later run fetches it again). The outcome reaches the manager on the main
/// thread.
/// </summary>
public sealed class AssetsServiceDownloader(IAssetsService assets) : ICreativeDownloader
{
    public void DownloadTemporaryResource(string url, int resourceVersion, Action<string, string> succeeded, Action<string> failed)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            failed(url);
            return;
        }
        assets.DownloadTemporaryResource(url, (uint)resourceVersion, null,
            request =>
            {
                var path = request?.DownloadedFileLocation is { Length: > 0 } location ? AssetsCache.FullPath(location) : request?.DestinationPath ?? "";
                var problem = path.Length == 0 ? "the assets service named no file" : CreativeKind.Check(uri, path);
                if (problem is null)
                {
                    ThreadUtility.ExecuteOnMainThread(() => succeeded(url, path));
                    return;
                }
                Log.WarningFormat("[CP] Creative {0} is refused: {1}", url, problem);
                assets.DeleteTemporaryResource(url);
                ThreadUtility.ExecuteOnMainThread(() => failed(url));
            },
            _ => ThreadUtility.ExecuteOnMainThread(() => failed(url)));
    }
}
