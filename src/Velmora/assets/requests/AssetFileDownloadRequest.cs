using Velmora.Host;
using Velmora.Utility;
using Velmora.Web;

namespace Velmora.Assets;

/// <summary>
/// Downloads one file into the assets cache (relative to the persistent folder) and writes its metadata
/// beside it: the version, the response's content type and the extension the file takes from it.
/// </summary>
/// <remarks>
/// A cached copy's metadata is removed before the new download starts, and new metadata is written only
/// once the new file stands under its final name: whenever the process stops, a metadata file describes
/// the file beside it or there is none, and a file without metadata counts as not cached. That disk work
/// is done on the download's pool thread; the request's state, its progress and its callbacks change and
/// run on the main thread only.
/// </remarks>
public sealed class AssetFileDownloadRequest : IAssetFileDownloadRequest
{
    private readonly FileDownloadRequest fileDownloadRequest;
    private readonly uint version;
    private string relativeSavePath;
    private bool downloadStarted;
    private Action<IAssetFileDownloadRequest>? successCallback;
    private Action<IAssetFileDownloadRequest>? failureCallback;

    // The request's place in the order outcomes resume in: set from the pool thread as the download
    // ends, so a replay frame that waits for a late one waits on the download, never on the main thread.
    private ReleaseTicket? outcomeTicket;

    private readonly MetaDraft metaDraft = new();

    // The response's content type and the extension it gives, read on the pool thread once the body is in.
    private string? mimeType;
    private string extension = "";

    public AssetFileDownloadRequest(string url, string relativeSavePath, uint version, int timeout)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(relativeSavePath);
        this.relativeSavePath = relativeSavePath;
        this.version = version;
        // Its events stay on the pool thread: the file work below runs there, and this request hands each
        // outcome to the main thread itself.
        fileDownloadRequest = new FileDownloadRequest(url, relativeSavePath, TargetDirectory.PersistentDataPath, timeout)
        {
            DispatchEventsInMainThread = false,
            OverwriteIfExists = true,
        };
        // The file goes straight from its download name to the name with the content type's extension.
        fileDownloadRequest.FinalPath = () =>
        {
            mimeType = ContentTypeOf(fileDownloadRequest.request);
            extension = AssetContentTypes.ExtensionFor(mimeType);
            return fileDownloadRequest.destinationPath + extension;
        };
        // The request is out: the metadata's draft is made while the answer comes.
        fileDownloadRequest.TransferStarted = () => metaDraft.Open(relativeSavePath);
    }

    public bool IsDone { get; private set; }

    public bool IsSuccessful { get; private set; }

    public int StatusCode { get; set; }

    public string? Error => fileDownloadRequest.Error;

    public string DestinationPath => fileDownloadRequest.destinationPath;

    public string? DownloadedFileLocation { get; private set; }

    public string FileUrl => fileDownloadRequest.fileUrl;

    /// <summary>The underlying file download (its clock can be set before the start).</summary>
    public FileDownloadRequest FileDownload => fileDownloadRequest;

    /// <summary>Asked on the pool thread before each progress report is handed to the main thread; null: always.</summary>
    internal Func<bool>? ProgressWanted { get; set; }

    public void StartDownload() => StartDownload(null, null, null);

    public void StartDownload(Action<float>? downloadProgressChangedTo, Action<IAssetFileDownloadRequest>? downloadSucceeded, Action<IAssetFileDownloadRequest>? downloadFailed)
    {
        if (IsDone)
        {
            Log.Error("The download process has already been finalized.");
            return;
        }
        if (downloadStarted)
        {
            Log.Error("The download process has already been started");
            return;
        }
        downloadStarted = true;
        if (downloadProgressChangedTo is not null)
        {
            var wanted = ProgressWanted;
            fileDownloadRequest.DownloadProgressChangedTo += p =>
            {
                // A report nobody listens to would still cost a main-thread hop per chunk.
                if (wanted is null || wanted()) ThreadUtility.ExecuteOnMainThread(() => downloadProgressChangedTo(p));
            };
        }
        successCallback = downloadSucceeded;
        failureCallback = downloadFailed;
        outcomeTicket = ResponseRelease.Take();
        fileDownloadRequest.Succeded += OnDownloadSucceeded;
        fileDownloadRequest.Failed += OnDownloadFailed;
        AssetsCache.DeleteMetaOf(relativeSavePath);
        fileDownloadRequest.StartDownload();
    }

    public void CancelDownload() => fileDownloadRequest.CancelDownload();

    /// <summary>Ends a request that was never started (a cache hit or a refused duplicate).</summary>
    internal void FinalizeWithoutStart(bool success) => Finalize(success);

    private void Finalize(bool success)
    {
        IsDone = true;
        IsSuccessful = success;
        StatusCode = AssetsRequestStatusCodes.AnalyzeFileDownloaderStatusCode(fileDownloadRequest.StatusCode);
    }

    // On the pool thread: the file stands under its final name (see FinalPath); its metadata is written.
    private void OnDownloadSucceeded()
    {
        var finalPath = relativeSavePath + extension;
        var draft = metaDraft.Take();
        var stored = true;
        try
        {
            if (draft is null || !AssetsCache.PlaceMetaDraft(draft, relativeSavePath, version, mimeType, extension))
                AssetsCache.CreateFileMeta(relativeSavePath, finalPath, version, mimeType, extension);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            stored = false;
            AssetsCache.DeleteFile(finalPath, deleteEmptyParentDirectories: false);
            AssetsCache.DeleteFile(relativeSavePath, deleteEmptyParentDirectories: false);
        }
        finally
        {
            draft?.Dispose();
        }
        outcomeTicket!.Release(() =>
        {
            if (!stored)
            {
                Log.ErrorFormat("Could not create meta file for asset '{0}' in version '{1}'. The file might be corrupted.", relativeSavePath, version);
                Finalize(false);
                failureCallback?.Invoke(this);
                return;
            }
            relativeSavePath = finalPath;
            DownloadedFileLocation = finalPath;
            Finalize(true);
            successCallback?.Invoke(this);
        });
    }

    // On the pool thread: whatever the failed download left goes, then the main thread hears of it.
    private void OnDownloadFailed()
    {
        metaDraft.Take()?.Dispose();
        AssetsCache.DeleteFile(relativeSavePath, deleteEmptyParentDirectories: true);
        outcomeTicket!.Release(() =>
        {
            Finalize(false);
            failureCallback?.Invoke(this);
        });
    }

    /// <summary>The "Content-Type" header exactly as it came, or null when there was none.</summary>
    private static string? ContentTypeOf(CoreWebClient client) =>
        client.ResponseContentHeaders is { } headers && headers.NonValidated.TryGetValues("Content-Type", out var values)
            ? string.Join(", ", values)
            : null;
}
