namespace Velmora.CrossPromo;

/// <summary>
/// Fetches the creatives of queued ads ahead of time, at most <see cref="MaximumActiveDownloads"/> at
/// once, in the order asked (a pending file asked for again goes first), and never the same URL twice:
/// every ad that needs a URL is attached to the one request for it and gets the local path when that
/// ends, or at once when it has ended. A failed URL is not tried again for the life of the manager.
/// </summary>
public sealed class AssetsDownloadManager
{
    public const int ContentVersion = 1;

    private readonly object requestLock = new();
    private readonly Dictionary<string, AssetRequest> requests = new(StringComparer.Ordinal);
    private readonly PendingAssetRequests queue = new();
    private readonly Func<ICreativeDownloader?> _downloader;
    private int activeDownloads;
    private int _maximumActiveDownloads = 3;

    /// <param name="downloader">Asked at each download start; none fails the download with its error line.</param>
    public AssetsDownloadManager(Func<ICreativeDownloader?> downloader) =>
        _downloader = downloader ?? throw new ArgumentNullException(nameof(downloader));

    public int MaximumActiveDownloads
    {
        get => Volatile.Read(ref _maximumActiveDownloads);
        set
        {
            lock (requestLock) _maximumActiveDownloads = value;
            ProcessNextQueueElement();
        }
    }

    /// <summary>Downloads started and not yet finished.</summary>
    public int ActiveDownloads
    {
        get { lock (requestLock) return activeDownloads; }
    }

    public void QueueAssetDownload(string remoteUrl, bool isContent, AdData element, float priority)
    {
        ArgumentNullException.ThrowIfNull(remoteUrl);
        ArgumentNullException.ThrowIfNull(element);
        lock (requestLock)
        {
            if (requests.TryGetValue(remoteUrl, out var request))
            {
                request.elements.Add(element);
                if (request.localUrl.Length != 0) Store(element, isContent, request.localUrl);
                else if (!request.isBeingDownloaded && queue.Contains(request))
                    queue.UpdatePriority(request, Math.Min(queue.GetPriority(request) * 0.5f, priority * 0.5f));
            }
            else
            {
                request = new AssetRequest(remoteUrl, isContent);
                request.elements.Add(element);
                requests[remoteUrl] = request;
                queue.Enqueue(request, priority);
            }
        }
        ProcessNextQueueElement();
    }

    /// <summary>True while a request for <paramref name="assetUrl"/> waits to start; running and finished ones do not count.</summary>
    public bool IsQueued(string assetUrl) => queue.ContainsUrl(assetUrl);

    /// <summary>Empties the pending queue; running downloads go on and their results are still stored.</summary>
    public void StopAllDownloads() => queue.Clear();

    private void ProcessNextQueueElement()
    {
        AssetRequest next;
        lock (requestLock)
        {
            if (activeDownloads >= _maximumActiveDownloads || !queue.TryDequeue(out next)) return;
            activeDownloads++;
            next.isBeingDownloaded = true;
        }
        // Started outside the lock: a downloader that answers at once re-enters the manager.
        var downloader = _downloader();
        if (downloader is null)
        {
            OnFailed(next.remoteUrl);
            return;
        }
        try
        {
            downloader.DownloadTemporaryResource(next.remoteUrl, ContentVersion, OnSucceeded, OnFailed);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.WarningFormat("[CP] The download of {0} could not start: {1}", next.remoteUrl, e.Message);
            OnFailed(next.remoteUrl);
        }
    }

    private void OnSucceeded(string fileUrl, string destinationPath)
    {
        Log.InfoFormat("[CP] Received asset {0} {1}", fileUrl, destinationPath);
        lock (requestLock)
        {
            if (requests.TryGetValue(fileUrl, out var request))
            {
                request.localUrl = destinationPath;
                foreach (var element in request.elements) Store(element, request.isContent, destinationPath);
            }
            else
            {
                Log.WarningFormat("[CP] Could not find matching request for url {0}", fileUrl);
            }
            activeDownloads--;
        }
        ProcessNextQueueElement();
    }

    private void OnFailed(string fileUrl)
    {
        lock (requestLock) activeDownloads--;
        Log.ErrorFormat("[CP] Could not download asset {0}", fileUrl);
        ProcessNextQueueElement();
    }

    private static void Store(AdData element, bool isContent, string localUrl)
    {
        if (isContent) element.localContentAssetUrl = localUrl;
        else element.localHostAssetUrl = localUrl;
    }
}
