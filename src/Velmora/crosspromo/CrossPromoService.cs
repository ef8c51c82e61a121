using Velmora.ApplicationMetadata;
using Velmora.Advertisements;
using Velmora.Consent;
using Velmora.Initialization;
using Velmora.Utility;

namespace Velmora.CrossPromo;

/// <summary>
/// Serves cross-promotion ads: one controller per unit keeps the per-placement queues, the filter
/// drops ads for installed apps, the download manager makes creatives ready, the target chains report
/// impressions and carry out clicks, and the configured waterfall source fills the queues.
/// </summary>
[InitializeAfterServices(typeof(IConsentService), typeof(IAdvertisementsService), typeof(IApplicationMetadataService))]
[RequiredServices(typeof(Velmora.Assets.IAssetsService))]
public sealed partial class CrossPromoService : CoreService, ICrossPromoService
{
    public const string NoSourceError = "Could not initialize Cross-Promotion service. The waterfall source is not set!";
    public const string NotASourceError = "Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!";

    private readonly IAdUnitController embeddedSquareController;
    private readonly IAdUnitController bannerController;
    private readonly IAdUnitController interstitialController;
    private readonly IAdUnitController rewardedController;
    private readonly IAdFilter adFilter;
    private readonly List<IImpressionTarget> impressionTargets = new();
    private readonly List<IClickTarget> clickTargets = new();
    private readonly Func<ICreativeDownloader?> _downloader;
    private CrossPromoConfigNode? configNode;

    public CrossPromoService()
        : this(null, null)
    {
    }

    /// <param name="adFilter">The filter; by default the device's installed-apps filter.</param>
    /// <param name="downloader">Where creatives come from; by default the assets service.</param>
    public CrossPromoService(IAdFilter? adFilter, Func<ICreativeDownloader?>? downloader)
    {
        embeddedSquareController = new EmbeddedSquareController(this);
        bannerController = new BannerController(this);
        interstitialController = new InterstitialController(this);
        rewardedController = new RewardedController(this);
        this.adFilter = adFilter ?? new LocalAdFilter();
        _downloader = downloader ?? AssetsCreativeDownloader.FromRegistry;
        AssetsDownloadManager = new AssetsDownloadManager(_downloader);
    }

    public IWaterfallsSource? WaterfallsSource { get; set; }

    /// <summary>This start's download manager: each start has its own, so nothing a previous start downloaded or refused carries over.</summary>
    public AssetsDownloadManager AssetsDownloadManager { get; private set; }

    /// <summary>The impression targets in chain order (a copy).</summary>
    public IReadOnlyList<IImpressionTarget> ImpressionTargets => impressionTargets.ToArray();

    /// <summary>The click targets in chain order (a copy).</summary>
    public IReadOnlyList<IClickTarget> ClickTargets => clickTargets.ToArray();

    public override void Initialize()
    {
        // The registry keeps this instance from one start of the framework to the next (a second run in
        // the same process): what the last start fetched and downloaded belongs to its service and cache.
        DropRunState();
        configNode = Core.Config.GetConfigNode<CrossPromoConfigNode>();
        AssetsDownloadManager.MaximumActiveDownloads = configNode.maximumConcurrentDownloads;
        if (string.IsNullOrEmpty(configNode.waterfallsSource))
        {
            Log.Error(NoSourceError);
            return;
        }
        var type = ReflectionUtility.GetTypeIncludingFormerNames(configNode.waterfallsSource);
        object? created = null;
        try
        {
            if (type is not null && typeof(IWaterfallsSource).IsAssignableFrom(type)) created = ReflectionUtility.CreateInstance(type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning(e.Message);
        }
        WaterfallsSource = created as IWaterfallsSource;
        if (WaterfallsSource is null)
        {
            Log.Error(NotASourceError);
            return;
        }
        IsInitialized = true;

        foreach (var target in CreateAll<IImpressionTarget>())
        {
            impressionTargets.Add(target);
            target.Initialize();
        }
        impressionTargets.Sort(static (a, b) => b.Priority.CompareTo(a.Priority));
        foreach (var target in CreateAll<IClickTarget>())
        {
            clickTargets.Add(target);
            target.Initialize();
        }
        clickTargets.Sort(static (a, b) => b.Priority.CompareTo(a.Priority));

        adFilter.Initialize();
        embeddedSquareController.Initialize();
        bannerController.Initialize();
        interstitialController.Initialize();
        rewardedController.Initialize();
        WaterfallsSource.Initialize(GetAdUnitController);
    }

    public override void Deinitialize()
    {
        WaterfallsSource?.Deinitialize();
        if (!IsInitialized) return;
        foreach (var target in impressionTargets) target.Deinitialize();
        impressionTargets.Clear();
        foreach (var target in clickTargets) target.Deinitialize();
        clickTargets.Clear();
        embeddedSquareController.Deinitialize();
        bannerController.Deinitialize();
        interstitialController.Deinitialize();
        rewardedController.Deinitialize();
        adFilter.Deinitialize();
        AssetsDownloadManager.StopAllDownloads();
        DropRunState();
        configNode = null;
        IsInitialized = false;
    }

    /// <summary>
    /// Forgets the waterfalls, the live ads and the downloads of the last start. Downloads still running
    /// end in the old manager, whose entries no queue holds any more.
    /// </summary>
    private void DropRunState()
    {
        foreach (var controller in new[] { embeddedSquareController, bannerController, interstitialController, rewardedController })
            if (controller is AdUnitControllerBase unit) unit.ClearWaterfalls();
        AssetsDownloadManager.StopAllDownloads();
        AssetsDownloadManager = new AssetsDownloadManager(_downloader);
        impressionTargets.Clear();
        clickTargets.Clear();
    }

    public IAdUnitController GetAdUnitController(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => embeddedSquareController,
        AdUnit.Banner => bannerController,
        AdUnit.Interstitial => interstitialController,
        AdUnit.Rewarded => rewardedController,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, "An ad unit is EmbeddedSquare, Banner, Interstitial or Rewarded."),
    };

    /// <summary>The unit's configuration; before the first start (or after the stop) the defaults of a new node.</summary>
    public AdUnitConfiguration GetAdUnitConfiguration(AdUnit adUnit)
    {
        var node = configNode ?? DefaultNode;
        return adUnit switch
        {
            AdUnit.EmbeddedSquare => node.embeddedSquareConfiguration,
            AdUnit.Banner => node.bannerConfiguration,
            AdUnit.Interstitial => node.interstitialConfiguration,
            AdUnit.Rewarded => node.rewardedConfiguration,
            _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, "An ad unit is EmbeddedSquare, Banner, Interstitial or Rewarded."),
        };
    }

    public bool CanShowAd(AdFilterArgs args) => adFilter.CanShowAd(args);

    private static readonly CrossPromoConfigNode DefaultNode = new();

    private static IEnumerable<T> CreateAll<T>() where T : class
    {
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(T)))
        {
            T? instance = null;
            try
            {
                instance = ReflectionUtility.CreateInstance(type) as T;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.WarningFormat("[cp] {0} could not be created: {1}", type.FullName, e.Message);
            }
            if (instance is not null) yield return instance;
        }
    }
}
