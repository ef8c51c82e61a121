namespace Velmora.CrossPromo;

/// <summary>
/// The waterfall of one placement of one unit, served in rotation. An entry whose creatives are not on
/// the device yet is passed over and remembered, and served first once it is ready; asking does not
/// consume, only <see cref="Advance"/> (one per impression) moves the pointer. One lock guards the entries,
/// the pointer and the passed-over list.
/// </summary>
public sealed class AdQueue
{
    public const float DownloadPriority = 2f;

    private readonly CrossPromoService _service;
    private readonly List<AdData> queue = new();
    private readonly List<int> notReadyElements = new();
    private readonly object queueLock = new();
    private int currentAdIndex;
    private volatile bool isAnyAdReady;

    // Set once a download pass found every entry ready: files never go missing again, so later passes
    // (one per impression) have nothing to do and skip the walk.
    private volatile bool _allReady;

    public AdQueue(string placementId, CrossPromoService service)
    {
        this.placementId = placementId ?? throw new ArgumentNullException(nameof(placementId));
        _service = service ?? throw new ArgumentNullException(nameof(service));
    }

    public readonly string placementId;

    public int Count
    {
        get { lock (queueLock) return queue.Count; }
    }

    public int CurrentAdIndex
    {
        get { lock (queueLock) return currentAdIndex; }
    }

    /// <summary>The passed-over indexes, in the order they were recorded (a copy).</summary>
    public int[] NotReadyElements
    {
        get { lock (queueLock) return notReadyElements.ToArray(); }
    }

    /// <summary>The entries that could be shown now: their creatives are on the device and the filter lets them through.</summary>
    public int ReadyCount
    {
        get
        {
            lock (queueLock) return queue.Count(e => e.ContentAssetReady && e.HostAssetReady && _service.CanShowAd(e.FilterArgs));
        }
    }

    public void Add(AdData element)
    {
        lock (queueLock)
        {
            queue.Add(element);
            _allReady = false;
        }
    }

    /// <summary>The pointer moves on (the wrap happens on the next read), and the next missing creatives are fetched.</summary>
    /// <remarks>
    /// Under the lock: a pointer moved by another thread between the wrap and the read of a hand-out
    /// would index past the end of the entries.
    /// </remarks>
    public void Advance()
    {
        lock (queueLock) currentAdIndex++;
        QueueNextAdForDownload();
    }

    public void StartDownloadingAssets(int adsDownloadedInAdvance)
    {
        Log.InfoFormat("[CP] Starting assets prewarm for placement {0}", placementId);
        int count;
        lock (queueLock) count = queue.Count;
        for (var i = 0; i < Math.Min(adsDownloadedInAdvance, count); i++) QueueNextAdForDownload();
    }

    public bool IsNextAdAvailable(bool requireHostContent, bool requireAssetContent) =>
        GetNextReadyQueueElement(requireHostContent, requireAssetContent) is not null;

    /// <summary>Starts the downloads of the first entry, in waterfall order, that misses a creative not already waiting.</summary>
    public void QueueNextAdForDownload()
    {
        if (_allReady) return;
        var manager = _service.AssetsDownloadManager;
        lock (queueLock)
        {
            var allReady = true;
            foreach (var entry in queue)
            {
                if (entry.ContentAssetReady && entry.HostAssetReady) continue;
                allReady = false;
                if (!_service.CanShowAd(entry.FilterArgs)) continue;
                var queued = false;
                if (!entry.ContentAssetReady && !manager.IsQueued(entry.remoteContentAssetUrl))
                {
                    manager.QueueAssetDownload(entry.remoteContentAssetUrl, isContent: true, entry, DownloadPriority);
                    queued = true;
                }
                if (!entry.HostAssetReady && !manager.IsQueued(entry.remoteHostAssetUrl))
                {
                    manager.QueueAssetDownload(entry.remoteHostAssetUrl, isContent: false, entry, DownloadPriority);
                    return;
                }
                if (queued) return;
            }
            _allReady = allReady;
        }
    }

    public AdData? GetNextReadyQueueElement(bool requireHostContent, bool requireAssetContent)
    {
        if (!isAnyAdReady)
        {
            lock (queueLock)
            {
                for (var i = 0; i < queue.Count && !isAnyAdReady; i++)
                    if (IsAdReadyAtIndex(i, addToNotReady: false, requireHostContent, requireAssetContent)) isAnyAdReady = true;
            }
            if (!isAnyAdReady) return null;
        }

        lock (queueLock)
        {
            if (queue.Count == 0) return null;
            if (currentAdIndex >= queue.Count) currentAdIndex = 0;
            for (var n = 0; n < notReadyElements.Count; n++)
            {
                var index = notReadyElements[n];
                if (!IsAdReadyAtIndex(index, addToNotReady: false, requireHostContent, requireAssetContent)) continue;
                notReadyElements.RemoveAt(n);
                return queue[index];
            }
            for (var n = 0; n < queue.Count; n++)
            {
                if (!notReadyElements.Contains(currentAdIndex) && IsAdReadyAtIndex(currentAdIndex, addToNotReady: true, requireHostContent, requireAssetContent))
                    return queue[currentAdIndex];
                currentAdIndex = currentAdIndex + 1 >= queue.Count ? 0 : currentAdIndex + 1;
            }
            return null;
        }
    }

    // Called under the lock.
    private bool IsAdReadyAtIndex(int index, bool addToNotReady, bool requireHostContent, bool requireAssetContent)
    {
        var entry = queue[index];
        if (requireHostContent && entry.remoteHostAssetUrl.Length == 0) return false;
        if (requireAssetContent && entry.remoteContentAssetUrl.Length == 0) return false;
        if (!_service.CanShowAd(entry.FilterArgs)) return false;
        if (entry.ContentAssetReady && entry.HostAssetReady) return true;
        if (addToNotReady) notReadyElements.Add(index);
        return false;
    }
}
