namespace Velmora.CrossPromo;

/// <summary>
/// What the four unit controllers share: one <see cref="AdQueue"/> per placement, filled from the
/// waterfall the source hands over and made ready ahead by the download manager.
/// </summary>
public abstract class AdUnitControllerBase : IAdUnitController
{
    // Replaced whole by each waterfall, so a reader on the main thread never sees a map being filled.
    private volatile Dictionary<string, AdQueue> placementQueues = new(StringComparer.Ordinal);
    private volatile bool _isAvailable;

    protected AdUnitControllerBase(CrossPromoService service) => Service = service ?? throw new ArgumentNullException(nameof(service));

    protected CrossPromoService Service { get; }

    public bool IsAvailable => _isAvailable;

    public abstract AdUnit SupportedAdUnit { get; }

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    public virtual IAd? GetAdForPlacement(string placement) => null;

    /// <summary>Back to before the first waterfall: no queues, nothing available, no live ads (a new start of the service).</summary>
    public virtual void ClearWaterfalls()
    {
        _isAvailable = false;
        placementQueues = new Dictionary<string, AdQueue>(StringComparer.Ordinal);
    }

    /// <summary>The queue of <paramref name="placement"/>, or null.</summary>
    public AdQueue? QueueOf(string placement) =>
        placement is not null && placementQueues.TryGetValue(placement, out var queue) ? queue : null;

    /// <summary>The queue of each placement of the last waterfall (none before the first).</summary>
    public IReadOnlyCollection<AdQueue> Queues => placementQueues.Values;

    public virtual void SetWaterfallsData(List<WaterfallEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        Log.InfoFormat(string.Format("[CP] Received waterfalls for {0}. Entries: {{0}}", SupportedAdUnit), entries.Count);
        var queues = new Dictionary<string, AdQueue>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            var placement = entry.targetPlacement ?? "";
            if (!queues.TryGetValue(placement, out var queue)) queues[placement] = queue = new AdQueue(placement, Service);
            queue.Add(new AdData
            {
                internalIdentifier = entry.internalId ?? "",
                name = entry.displayName ?? "",
                remoteHostAssetUrl = entry.hostAssetUrl ?? "",
                remoteContentAssetUrl = entry.contentAssetsUrl["video"] ?? "",
                impressionUrl = entry.impressionUrl ?? "",
                clickUrl = entry.clickUrl ?? "",
                creationId = entry.creationId ?? "",
                mediaType = entry.mediaType ?? "",
                appStoreProductPageId = entry.appStoreProductPageId ?? "",
                alternativeClickUrl = entry.alternativeClickUrl ?? "",
            });
        }
        placementQueues = queues;
        Log.InfoFormat("[CP] Finished setting waterfalls data for {0}", SupportedAdUnit);
        var inAdvance = Service.GetAdUnitConfiguration(SupportedAdUnit).adsDownloadedInAdvance;
        foreach (var queue in queues.Values) queue.StartDownloadingAssets(inAdvance);
        _isAvailable = true;
    }

    public bool IsAdAvailableForPlacement(string placement) =>
        IsAvailable && QueueOf(placement) is { } queue && queue.GetNextReadyQueueElement(requireHostContent: false, requireAssetContent: true) is not null;

    public void AdvanceQueue(string placement)
    {
        if (string.IsNullOrEmpty(placement)) throw new ArgumentNullException(nameof(placement));
        QueueOf(placement)?.Advance();
    }

    /// <summary>The next ready entry of the placement, or null before a waterfall or for an unknown placement.</summary>
    protected AdData? NextReady(string placement, bool requireHostContent) =>
        IsAvailable && QueueOf(placement) is { } queue ? queue.GetNextReadyQueueElement(requireHostContent, requireAssetContent: true) : null;

    /// <summary>The shown ad's description, filled from its queue entry.</summary>
    protected static DisplayedAdInfo InfoOf(string placement, AdData entry) => new(
        placement, entry.creationId, entry.internalIdentifier, entry.name, entry.clickUrl, entry.impressionUrl,
        entry.mediaType, entry.appStoreProductPageId, entry.alternativeClickUrl);

    /// <summary>A new random identifier from the seeded source, in the 8-4-4-4-12 lower-case form.</summary>
    protected static string NewIdentifier() => Velmora.Advertisements.SeededGuid.Next().ToString("D");
}
