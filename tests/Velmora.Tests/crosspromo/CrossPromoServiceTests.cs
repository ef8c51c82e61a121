/*
 * Checks what CrossPromoService makes of its configuration when it starts, and what its public
 * calls answer in a usable, unusable or never started state. The configuration reaches the service
 * through a FrameworkScope that has to exist before Initialize, and the same scope records the log
 * lines the tests read. The start that succeeds also needs an engine host and a waterfall source
 * registered in static state beforehand. The remaining tests use plain objects and need no
 * framework.
 */
using Velmora.CrossPromo;
using Velmora.CrossPromo.Nimb;
using Velmora.Tests.Host;

namespace Velmora.Tests.CrossPromo;

/// <summary>The service's start from its configuration and its public operations.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class CrossPromoServiceTests
{
    /// <summary>
    /// Three ways to have no usable source: no name at all, a name that matches no type, and the
    /// name of a real type that isn't a waterfall source. The last two share one error, so the
    /// message doesn't tell a misspelt name from a wrong type.
    /// </summary>
    public static TheoryData<string, string> BadSources => new()
    {
        { "{\"CrossPromo\": {}}", CrossPromoService.NoSourceError },
        { "{\"CrossPromo\": {\"waterfallsSource\": \"Velmora.CrossPromo.Nimb.NoSuchSource\"}}", CrossPromoService.NotASourceError },
        { "{\"CrossPromo\": {\"waterfallsSource\": \"Velmora.CrossPromo.Nimb.NimbConfigNode\"}}", CrossPromoService.NotASourceError },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void WithoutAUsableWaterfallSource_TheServiceSaysSoAndNeverHasAds(string config, string error)
    {
        using var scope = new FrameworkScope(config);
        var service = new CrossPromoService(new EditorAdFilter(), static () => null);

        service.Initialize();

        // Counting, rather than looking for the line, also catches an error logged twice.
        Assert.Equal(1, scope.Messages.Count(m => m == error));
        Assert.False(service.IsInitialized);
        Assert.Null(service.WaterfallsSource);
        Assert.False(service.IsAdAvailable(AdUnit.Banner));
        Assert.Null(service.GetAd(AdUnit.Banner));
        Assert.Empty(service.ImpressionTargets);
        // Stopping a service whose start failed has to go through without throwing.
        service.Deinitialize();
    }

    [Fact]
    public void ADefaultNode_HoldsTheDefaults()
    {
        var node = new CrossPromoConfigNode();

        Assert.All(new AdUnitConfiguration[] { node.embeddedSquareConfiguration, node.bannerConfiguration, node.interstitialConfiguration, node.rewardedConfiguration },
            unit => Assert.Equal("default", unit.defaultPlacementIdentifier));
        Assert.Equal(2, node.embeddedSquareConfiguration.adsDownloadedInAdvance);
        Assert.Equal(EmbeddedSquareBehaviourOnClick.ShowNextVideo, node.embeddedSquareConfiguration.behaviourOnClick);
        Assert.Equal(1, node.bannerConfiguration.adsDownloadedInAdvance);
        Assert.Equal(3, node.maximumConcurrentDownloads);
        Assert.Equal(AdQueue.DownloadPriority, 2f);
    }

    [Fact]
    public void ConfiguredNode_SetsTheDownloadLimit_AndTheTargetChainsComeInPriorityOrder()
    {
        // The limit of 1 differs from the default of 3, so the check below can pass only if the
        // node was read.
        using var scope = new FrameworkScope("{\"CrossPromo\": {\"waterfallsSource\": \"" + ScopedWaterfallSource.TypeName + "\", \"maximumConcurrentDownloads\": 1}}");
        using var engine = new Velmora.Tests.Threading.HeadlessEngine();
        Velmora.Host.HostEnvironment.Current = new Velmora.Host.EngineHost(engine.Engine, developmentBuild: true);
        // Must come before Initialize: the source named in the configuration takes what Use stored
        // when it is constructed, and throws if nothing was stored.
        ScopedWaterfallSource.Use(new SettableConsent(), null);
        var service = new CrossPromoService(new EditorAdFilter(), static () => null);

        service.Initialize();

        Assert.True(service.IsInitialized);
        Assert.Equal(1, service.AssetsDownloadManager.MaximumActiveDownloads);
        // The comparison is order-sensitive, so adding a target or changing a priority in either
        // chain shows up here.
        Assert.Equal([typeof(DefaultImpressionTarget), typeof(NimbImpressionTarget)], service.ImpressionTargets.Select(t => t.GetType()));
        Assert.Equal([typeof(RedirectAndOpenStoreClickTarget), typeof(DefaultClickTarget)], service.ClickTargets.Select(t => t.GetType()));
        service.Deinitialize();
        Assert.Empty(service.ImpressionTargets);
    }

    [Fact]
    public void TheGenericOperations_TakeTheFourAdClassesOnly_AndAnEmptyPlacementHasNoAd()
    {
        // Initialize is deliberately not called: these answers and argument checks hold without a
        // configuration.
        var service = new CrossPromoService(new EditorAdFilter(), static () => null);

        Assert.Equal(AdUnit.Interstitial, CrossPromoService.ConvertTypeToAdUnit(typeof(Interstitial)));
        Assert.Equal(AdUnit.EmbeddedSquare, CrossPromoService.ConvertTypeToAdUnit(typeof(EmbeddedSquare)));
        var refused = Assert.Throws<ArgumentException>(() => CrossPromoService.ConvertTypeToAdUnit(typeof(WebViewAd)));
        Assert.StartsWith("Unsupported ad type: Velmora.CrossPromo.WebViewAd", refused.Message);
        Assert.False(service.IsAdAvailable(AdUnit.Banner, ""));
        Assert.Null(service.GetAd<Interstitial>());
        // The casts build values on either side of the named units, 4 above and -1 below.
        Assert.Throws<ArgumentOutOfRangeException>("adUnit", () => service.GetAdUnitController((AdUnit)4));
        Assert.Throws<ArgumentOutOfRangeException>("adUnit", () => service.GetAdUnitConfiguration((AdUnit)(-1)));
    }

    [Fact]
    public void TheNodesDevelopmentAddressMovesToHttps_TheEmbeddedServicesLoopbackAddressStaysAsItIs()
    {
        var development = new NimbConfigNode { serviceUrl = NimbConfigNode.FormerDevelopmentServiceUrl };
        var embedded = new NimbConfigNode { serviceUrl = "http://127.0.0.1:47800/" };

        // The result tells whether the node was changed: true when the address was replaced, false
        // when it was left alone.
        Assert.True(development.UpgradeVersion());
        Assert.Equal(NimbConfigNode.DevelopmentServiceUrl, development.serviceUrl);
        Assert.False(embedded.UpgradeVersion());
        Assert.Equal("http://127.0.0.1:47800/", embedded.serviceUrl);
    }
}
