/*
 * Answers queries about named resources and downloads them without loading them. Each Core method
 * finds the resource in the configuration and picks a variant, the default one when the variant is
 * null. DownloadResourceCore reports a copy that is already there, moves one from the old cache
 * path, or starts a download tracked in the variant's DownloadRequest. The query and cancel
 * methods, and LoadResource, read that same slot. The two Try methods turn a path that would leave
 * the cache into a logged refusal.
 */
using Velmora.Utility;

namespace Velmora.Assets;

public sealed partial class AssetsService
{
    private bool IsDownloadingResourceCore(string resource, string? variant) => VariantOf(Config.FindResource(resource), variant).IsDownloading;

    /// <summary>
    /// Null means that no download is recorded for the variant. The request may come from a load or
    /// from a plain download, as both use this slot.
    /// </summary>
    private IAssetRequest? GetCurrentDownloadRequestCore(string resource, string? variant) => VariantOf(Config.FindResource(resource), variant).DownloadRequest;

    private void CancelDownloadCore(string resource, string? variant)
    {
        var request = VariantOf(Config.FindResource(resource), variant).DownloadRequest;
        if (request is null)
        {
            if (variant is null) Log.WarningFormat("There is no asset download request being active for the resource: {0}.", resource);
            else Log.WarningFormat("There is no asset download request being active for the resource: {0} with variant {1}.", resource, variant);
            return;
        }
        // Only the transfer can be cancelled; a request that has moved on to Loading is left to
        // finish. The variant's slot is not cleared here but in the download's callbacks.
        if (request.State == AssetRequestState.Downloading) request.CancelDownload();
    }

    /// <summary>
    /// The cheap checks come first, so the file system is asked only when a packaged path is
    /// configured and its version suffices: packaged 4 meets required 4, packaged 3 does not.
    /// </summary>
    private static bool IsStreamingAssetsResourceUpToDate(AssetsResourceVariant variant) =>
        variant.streamingAssetsPath.Length > 0 && variant.versionInStreamingAssets >= variant.requiredVersion
        && FileUtility.FileExists(variant.streamingAssetsPath, TargetDirectory.StreamingAssets);

    private bool IsResourceUpToDateCore(string resource, string? variant)
    {
        var found = Config.FindResource(resource);
        var chosen = VariantOf(found, variant);
        if (IsStreamingAssetsResourceUpToDate(chosen)) return true;
        // Only the current cache path is checked. A copy still at the old path counts as not up to
        // date, which is what leads DownloadResourceCore into its move branch.
        return TryCachePath(found, chosen, out var cachePath) && AssetsCache.IsCachedVersionUpToDate(cachePath, chosen.requiredVersion);
    }

    private void DeleteCachedResourceCore(string resource, string? variant)
    {
        var found = Config.FindResource(resource);
        // Removes the cached copy only: a packaged one stays, so the resource can still be up to
        // date afterwards. A refused path is logged and nothing is deleted.
        if (TryCachePath(found, VariantOf(found, variant), out var cachePath)) AssetsCache.DeleteFile(AssetsCache.DataFileOf(cachePath), true);
    }

    private string GetCachedResourcePathCore(string resource, string? variant)
    {
        var found = Config.FindResource(resource);
        // Says where the copy belongs, without checking that a file is there. Unlike the
        // neighbouring methods it does not use TryCachePath, so an AssetPathException reaches the
        // caller.
        return AssetsCache.FullPath(AssetsCache.GetVariantCachePath(found, VariantOf(found, variant)));
    }

    /// <summary>The named download without loading: reports a cached or packaged copy at once, or downloads it.</summary>
    private void DownloadResourceCore(string resource, string? variant, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        var found = Config.FindResource(resource);
        var chosen = VariantOf(found, variant);
        var server = GetServerConfig(chosen);
        var label = VariantLabel(chosen);
        if (!TryCachePath(found, chosen, out var cachePath) || !TryOldCachePath(chosen, out var oldPath))
        {
            // Callers hear a final progress of 1 before the outcome on the paths that start no
            // download, so a progress display does not hang. No request object exists yet, hence
            // the null.
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(null);
            return;
        }
        // Built before the freshness check because each request object created below carries it. A
        // server URL must therefore be configured even when the copy is already there; otherwise
        // CombineUri throws.
        var url = CombineUri(server?.url, chosen.serverRelativePath);

        if (!IsResourceUpToDateCore(resource, variant))
        {
            if (oldPath != cachePath && AssetsCache.IsCachedVersionUpToDate(oldPath, chosen.requiredVersion))
            {
                Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", found.identifier, label);
                AssetsCache.MoveFile(oldPath, cachePath, TargetDirectory.PersistentDataPath);
            }
            else if (chosen.IsDownloading)
            {
                // This request is never started; it only gives the failed callback an object to
                // inspect. The download already running goes on and this caller is not attached to
                // it.
                var refused = new AssetFileDownloadRequest(url, cachePath, chosen.requiredVersion, Config.timeout);
                refused.FinalizeWithoutStart(false);
                progressChangedTo?.Invoke(1f);
                failed?.Invoke(refused);
                return;
            }
            else
            {
                // The caller receives no asset request from this method, so this plain one stands
                // in the variant's slot and lets the query and cancel methods see the transfer. It
                // is in place before StartDownload, so the callbacks find it whenever they run.
                var tracking = new AssetRequest { State = AssetRequestState.Downloading };
                chosen.DownloadRequest = tracking;
                var download = new AssetFileDownloadRequest(url, cachePath, chosen.requiredVersion, Config.timeout);
                tracking.FileDownloadRequest = download;
                Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", found.identifier, label);
                download.StartDownload(
                    p =>
                    {
                        tracking.Progress = p;
                        progressChangedTo?.Invoke(p);
                    },
                    d =>
                    {
                        tracking.StatusCode = 0;
                        if (!tracking.IsDone) tracking.Finish(true);
                        tracking.State = AssetRequestState.Idle;
                        // The slot is freed before the caller's callback, so that the callback can
                        // start a new download of the same variant without being refused.
                        if (ReferenceEquals(chosen.DownloadRequest, tracking)) chosen.DownloadRequest = null;
                        succeeded?.Invoke(d);
                    },
                    d =>
                    {
                        // A cancelled request has finished already and keeps the outcome it has.
                        // The failed callback below still runs, so the caller hears of the end in
                        // that case too.
                        if (!tracking.IsDone)
                        {
                            tracking.Error = d.Error ?? "";
                            tracking.StatusCode = d.StatusCode;
                            tracking.State = AssetRequestState.Idle;
                            tracking.Finish(false);
                        }
                        if (ReferenceEquals(chosen.DownloadRequest, tracking)) chosen.DownloadRequest = null;
                        failed?.Invoke(d);
                    });
                return;
            }
        }

        // Reached when the copy was up to date or has just been moved. The callbacks run before
        // this method returns.
        progressChangedTo?.Invoke(1f);
        var hit = new AssetFileDownloadRequest(url, cachePath, chosen.requiredVersion, Config.timeout);
        hit.FinalizeWithoutStart(true);
        succeeded?.Invoke(hit);
    }

    /// <summary>" variant \"ID\"" for a named variant, empty for the default one.</summary>
    private static string VariantLabel(AssetsResourceVariant variant) =>
        variant.identifier.Length == 0 ? "" : " variant \"" + variant.identifier + "\"";

    /// <summary>The variant's cache path, or false with an error line when its identifiers would leave the cache.</summary>
    private static bool TryCachePath(AssetsResource resource, AssetsResourceVariant variant, out string path)
    {
        // On false the path is empty and must not be used; the error has been logged by then, so
        // callers need not repeat it.
        try
        {
            path = AssetsCache.GetVariantCachePath(resource, variant);
            return true;
        }
        catch (AssetPathException e)
        {
            Log.Error(e.Message);
            path = "";
            return false;
        }
    }

    /// <summary>Where earlier builds cached the variant (under its server path), or false when that path would leave the cache.</summary>
    private static bool TryOldCachePath(AssetsResourceVariant variant, out string path)
    {
        try
        {
            path = AssetsCache.GetFilePathInCache(variant.serverRelativePath);
            return true;
        }
        catch (AssetPathException e)
        {
            Log.Error(e.Message);
            path = "";
            return false;
        }
    }
}
