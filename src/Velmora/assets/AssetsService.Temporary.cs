/*
 * Downloads, loads and deletes files known only by URL and version, kept in the temporary part of
 * the cache. DownloadTemporaryResource answers from the cache, joins a running download of the
 * same URL, or starts one and records it in _temporaryDownloads until it ends. The temporary loads
 * use the same cache but go through LoadTemporaryResource to the loading code shared with named
 * resources. Stored files are removed at service start once they have gone unread for longer than
 * the configured retention.
 */
using Velmora.Utility;

namespace Velmora.Assets;

public sealed partial class AssetsService
{
    // The temporary downloads running now, by URL; touched on the main thread only.
    private readonly Dictionary<string, SharedDownload> _temporaryDownloads = new(StringComparer.Ordinal);

    public void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(null);
            return;
        }
        var (cached, upToDate) = AssetsCache.GetCachedFilePathForUrl(url, resourceVersion);
        // A path alone is not enough: a cached file of too low a version is downloaded again.
        if (cached is not null && upToDate)
        {
            // Nothing is read here, but the use is recorded so that the next clean-up keeps the
            // file.
            Touch(cached);
            progressChangedTo?.Invoke(1f);
            var hit = new AssetFileDownloadRequest(url, cached, resourceVersion, Config.timeout);
            hit.FinalizeWithoutStart(true);
            succeeded?.Invoke(hit);
            return;
        }
        // A download of this URL already running, for this version or a newer one, is shared: the file
        // comes once, and every caller hears of it.
        if (_temporaryDownloads.TryGetValue(url, out var running) && running.Version >= resourceVersion)
        {
            running.Join(progressChangedTo, succeeded, failed);
            return;
        }
        // Also reached when the running download is for an older version. If version 3 is running,
        // a request for 2 joins it, but one for 4 starts its own and takes over the URL's entry.
        var (savePath, _) = AssetsCache.GetTemporaryCachePathForUrl(url);
        Log.InfoFormat("Downloading resource \"{0}\" from remote server...", url);
        var shared = new SharedDownload(new AssetFileDownloadRequest(url, savePath, resourceVersion, Config.timeout), resourceVersion);
        // The first caller joins like later ones, and does so before Start, so it misses no
        // callback. The entry is likewise stored before Start, so the end handler finds it.
        shared.Join(progressChangedTo, succeeded, failed);
        _temporaryDownloads[url] = shared;
        shared.Start(() =>
        {
            // The entry may by now belong to a newer download, or be gone after Deinitialize, so
            // it is removed only if it is still this one.
            if (_temporaryDownloads.TryGetValue(url, out var current) && ReferenceEquals(current, shared)) _temporaryDownloads.Remove(url);
        });
    }

    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion) => AssetsCache.GetCachedFilePathForUrl(url, resourceVersion).UpToDate;

    public void DeleteTemporaryResource(string url) => AssetsCache.DeleteFile(AssetsCache.GetTemporaryCachePathForUrl(url).Path, true);

    public string? GetCachedTemporaryResourcePath(string url)
    {
        var (path, meta) = AssetsCache.GetTemporaryCachePathForUrl(url);
        // Missing metadata means that no copy is cached. The version is not compared, so the path
        // of an outdated copy is returned too.
        return meta is null ? null : AssetsCache.FullPath(path);
    }

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion) => LoadTemporaryTexture(url, resourceVersion, null, null);

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var request = new TextureRequest();
        // Attached first, because a cached texture finishes inside LoadTemporaryResource.
        if (ended is not null) request.Finished += ended;
        if (progressUpdated is not null) request.ProgressUpdated += progressUpdated;
        LoadTemporaryResource(request, url, resourceVersion);
        return request;
    }

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion) => LoadTemporaryBundle(url, resourceVersion, null, null);

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var request = new BundleRequest();
        if (ended is not null) request.Finished += ended;
        if (progressUpdated is not null) request.ProgressUpdated += progressUpdated;
        LoadTemporaryResource(request, url, resourceVersion);
        return request;
    }

    /// <summary>
    /// Does not consult _temporaryDownloads: a load that needs the server starts its own download.
    /// No Touch is needed for a cached file, as LoadResourceFromFile records the access.
    /// </summary>
    private void LoadTemporaryResource(AssetRequest request, string url, uint version)
    {
        var (cached, upToDate) = AssetsCache.GetCachedFilePathForUrl(url, version);
        if (cached is not null && upToDate)
        {
            Log.InfoFormat("Will load resource '{0}' from local cache under path '{1}'.", url, cached);
            LoadResourceFromFile(request, cached, TargetDirectory.PersistentDataPath);
            return;
        }
        var (savePath, _) = AssetsCache.GetTemporaryCachePathForUrl(url);
        Log.InfoFormat("Will download resource '{0}' from remote server.", url);
        DownloadAndLoad(request, url, savePath, version, null);
    }
}
