/*
 * Loads named textures and bundles and takes each request from its source to its end. The two Core
 * methods create the request, attach the caller's handlers and pass it to LoadResource, which
 * picks the packaged file, the cache or a download. The routes that succeed meet in
 * LoadResourceFromFile, which branches on the request's type: textures are decoded on the spot,
 * bundles go on in a frame routine. The temporary loads enter at DownloadAndLoad or
 * LoadResourceFromFile. A variant's DownloadRequest marks its running download and is cleared by
 * the callbacks of that download.
 */
using Driftwell.Engine;
using Velmora.Utility;

namespace Velmora.Assets;

public sealed partial class AssetsService
{
    private ITextureRequest LoadTextureCore(string resource, string? variant, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var request = new TextureRequest();
        // Handlers are attached before loading starts, because a texture on disk, or a refused
        // request, finishes inside LoadResource; attached later, they would miss that end.
        if (ended is not null) request.Finished += ended;
        if (progressUpdated is not null) request.ProgressUpdated += progressUpdated;
        var found = Config.FindResource(resource);
        LoadResource(request, found, VariantOf(found, variant));
        return request;
    }

    private IBundleRequest LoadBundleCore(string resource, string? variant, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var request = new BundleRequest();
        if (ended is not null) request.Finished += ended;
        if (progressUpdated is not null) request.ProgressUpdated += progressUpdated;
        var found = Config.FindResource(resource);
        var chosen = VariantOf(found, variant);
        // A bundle already in memory is handed out again, since loading it a second time would
        // fail (see BundleNotLoadedText). The match is by resourceName; a variant with an empty
        // one skips this search and goes through the normal load.
        if (chosen.resourceName.Length > 0 && AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.Name == chosen.resourceName) is { } loaded)
        {
            Log.InfoFormat("Loading asset bundle \"{0}\" from memory...", chosen.resourceName);
            request.Bundle = loaded;
            request.Finish(true);
            return request;
        }
        LoadResource(request, found, chosen);
        return request;
    }

    /// <summary>A named load: the packaged copy when good enough, else the cache (moving an old cache entry first), else a download.</summary>
    private void LoadResource(AssetRequest request, AssetsResource resource, AssetsResourceVariant variant)
    {
        var label = VariantLabel(variant);
        // The packaged copy wins whenever it is new enough, even if the cache holds a newer one.
        // With version 3 required, a packaged 3 is used silently, a packaged 5 is used with the
        // warning below, and a packaged 2 falls through to the cache.
        if (IsStreamingAssetsResourceUpToDate(variant))
        {
            if (variant.requiredVersion < variant.versionInStreamingAssets)
                Log.WarningFormat("Resource \"{0}\"{1} version in streaming assets is higher than required. It can cause unexpected error in future updates.", resource.identifier, label);
            Log.InfoFormat("Loading resource \"{0}\"{1} from streaming assets...", resource.identifier, label);
            LoadResourceFromFile(request, variant.streamingAssetsPath, TargetDirectory.StreamingAssets);
            return;
        }
        // Both paths are checked before any file is touched, so an identifier or server path that
        // would leave the cache ends the request here.
        if (!TryCachePath(resource, variant, out var cachePath) || !TryOldCachePath(variant, out var oldPath))
        {
            Refuse(request, "The resource \"" + resource.identifier + "\"" + label + " names a place outside the assets cache.");
            return;
        }
        // The old location is tried before the new one. After a move the code falls through to the
        // cache load at the end, without a download.
        if (oldPath != cachePath && AssetsCache.IsCachedVersionUpToDate(oldPath, variant.requiredVersion))
        {
            Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource.identifier, label);
            AssetsCache.MoveFile(oldPath, cachePath, TargetDirectory.PersistentDataPath);
        }
        else if (!AssetsCache.IsCachedVersionUpToDate(cachePath, variant.requiredVersion))
        {
            // A variant has one named download at a time. A second load does not wait for the
            // first: it fails at once with AlreadyDownloading, and the running download is left
            // alone.
            if (variant.IsDownloading)
            {
                request.Error = "Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ";
                request.State = AssetRequestState.Idle;
                request.StatusCode = (int)AssetsRequestStatusCode.AlreadyDownloading;
                request.Finish(false);
                return;
            }
            Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, label);
            // CombineUri throws when no server URL is configured. It runs before DownloadRequest
            // is set, so the exception cannot leave the variant marked as downloading.
            var url = CombineUri(GetServerConfig(variant)?.url, variant.serverRelativePath);
            variant.DownloadRequest = request;
            DownloadAndLoad(request, url, cachePath, variant.requiredVersion, variant);
            return;
        }
        Log.InfoFormat("Loading resource \"{0}\"{1} from local cache...", resource.identifier, label);
        // The cache path is a base path, while the data file may carry an extension, so DataFileOf
        // supplies the name to read.
        LoadResourceFromFile(request, AssetsCache.DataFileOf(cachePath), TargetDirectory.PersistentDataPath);
    }

    /// <summary>Downloads to <paramref name="savePath"/>, then loads the file where the download put it.</summary>
    private void DownloadAndLoad(AssetRequest request, string url, string savePath, uint version, AssetsResourceVariant? variant)
    {
        request.State = AssetRequestState.Downloading;
        var download = new AssetFileDownloadRequest(url, savePath, version, Config.timeout);
        request.FileDownloadRequest = download;
        // The variant is null for temporary downloads, which have no slot to clear.
        download.StartDownload(
            p => request.Progress = p,
            d =>
            {
                request.FileDownloadRequest = null;
                // The location comes from the finished download, not from savePath, because the
                // data file's name can have an extension appended. A request that ended meanwhile,
                // for example by cancelling, is not loaded.
                if (!request.IsDone) LoadResourceFromFile(request, d!.DownloadedFileLocation!, TargetDirectory.PersistentDataPath);
                // The slot is cleared only if it still holds this request, so a late callback
                // cannot erase another request's mark.
                if (variant is not null && ReferenceEquals(variant.DownloadRequest, request)) variant.DownloadRequest = null;
            },
            d =>
            {
                request.FileDownloadRequest = null;
                if (variant is not null && ReferenceEquals(variant.DownloadRequest, request)) variant.DownloadRequest = null;
                // A request cancelled by its caller has ended already; the download's own end adds nothing.
                if (request.IsDone) return;
                request.Error = d!.Error ?? "";
                request.StatusCode = d.StatusCode;
                request.State = AssetRequestState.Idle;
                request.Finish(false);
            });
    }

    private void LoadResourceFromFile(AssetRequest request, string relativePath, TargetDirectory directory)
    {
        request.State = AssetRequestState.Loading;
        switch (request)
        {
            case BundleRequest bundle:
                // The start-up clean-up deletes temporary files by their last access, so reads
                // from the cache are recorded. Packaged files are not part of that clean-up.
                if (directory == TargetDirectory.PersistentDataPath) Touch(relativePath);
                StartBundleRoutine(bundle, BundleFilePath(relativePath, directory));
                return;
            case TextureRequest texture:
                LoadTextureFromFile(texture, relativePath, directory);
                return;
            default:
                // A plain AssetRequest, as DownloadResourceCore uses for tracking, has nothing to
                // load into. A new request type needs its own case here.
                request.State = AssetRequestState.Idle;
                throw new ArgumentException($"Unsupported AssetRequest type: {request.GetType().FullName}.");
        }
    }

    private void LoadTextureFromFile(TextureRequest request, string relativePath, TargetDirectory directory)
    {
        var bytes = FileUtility.ReadBinaryFile(relativePath, directory);
        if (directory == TargetDirectory.PersistentDataPath) Touch(relativePath);
        var texture = new Texture(1, 1, relativePath);
        // A missing file gives null bytes and an undecodable one makes LoadImage return false;
        // both end with the same error, and LoadedTexture is not set.
        if (bytes is null || !texture.LoadImage(bytes))
        {
            request.Error = "Requested texture cannot be loaded. Make sure it is encoded as jpg or png.";
            request.StatusCode = (int)AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
            return;
        }
        // Named by its folder rather than by its absolute path, which differs from machine to machine and
        // would make a replay's log differ with it.
        Log.InfoFormat("Loaded Texture from path {0}.", directory + "/" + relativePath);
        request.LoadedTexture = texture;
        request.StatusCode = 0;
        request.Finish(true);
    }

    /// <summary>
    /// Ends a request that was turned down before any file or server was used. Error, status and
    /// state are set before Finish, so that Finished handlers can read them.
    /// </summary>
    private static void Refuse(AssetRequest request, string error)
    {
        Log.Error(error);
        request.Error = error;
        request.StatusCode = (int)AssetsRequestStatusCode.BadWebRequest;
        request.State = AssetRequestState.Idle;
        request.Finish(false);
    }
}
