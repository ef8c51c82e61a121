/*
 * Runs the cross-promotion service against a server on loopback and simulated web views, and
 * judges it by what the server received, what the device opened and what was logged. Start builds
 * the scope, the consent and the service; from then on nothing moves by itself, so each test pumps
 * the scope until a condition holds. An ad is taken only once IsAdAvailable says so, because the
 * waterfalls and creatives arrive during that pumping. ShowAndClose takes one interstitial through
 * its whole life, which also moves the queue on to the next entry.
 */
using System.Text.Json;
using Driftwell.Device.WebViews;
using Driftwell.PublisherService.CrossPromo;
using Velmora.Consent;
using Velmora.CrossPromo;
using Velmora.Tests.Host;

namespace Velmora.Tests.CrossPromo;

/// <summary>
/// Cross-promotion from end to end against the real publisher service on loopback and the device's web
/// views: waterfalls fetched, creatives downloaded, interstitials shown, impressions reported once to the
/// right place, clicks through the tracking redirect to the store.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class CrossPromoEndToEndTests
{
    // Not async: the scope's device stays entered for the test.
    private static (CrossPromoScope Scope, CrossPromoService Service) Start()
    {
        var scope = CrossPromoScope.StartAsync().GetAwaiter().GetResult();
        var consent = new SettableConsent();
        // Denied is still a decision, and the waterfall queries wait for one. Without this line no
        // waterfall would arrive and the first wait for an ad would not end.
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        ScopedWaterfallSource.Use(consent, null);
        // The creatives come through the assets service's temporary-resource cache, as in the app.
        var service = new CrossPromoService(new InstalledFilter(), () => new AssetsServiceDownloader(scope.Assets));
        service.Initialize();
        return (scope, service);
    }

    /// <summary>
    /// Lists the requests the server received for one path, so a count of them shows how often
    /// something was reported.
    /// </summary>
    private static IReadOnlyList<CrossPromoRequest> On(CrossPromoScope scope, string path) => scope.Server!.CrossPromo.On(path);

    /// <summary>Shows the next interstitial, waits for the web view's "shown" and closes it by its control once that is up.</summary>
    private static Interstitial ShowAndClose(CrossPromoScope scope, CrossPromoService service)
    {
        scope.PumpUntil(() => service.IsAdAvailable(AdUnit.Interstitial));
        var ad = Assert.IsType<Interstitial>(service.GetAd(AdUnit.Interstitial));
        int shown = 0, hidden = 0;
        ad.Shown += () => shown++;
        ad.Hidden += () => hidden++;
        ad.Show();
        // Show only asks for the ad; the web view answers later through the event handlers, so the
        // count reaches 1 during pumping and not within the call.
        scope.PumpUntil(() => shown == 1);
        var views = WebViewsModel.For(scope.Device);
        // The close control is not there yet when the ad has just appeared, so the press must be
        // refused. The same press succeeds once IsCloseAvailable turns true.
        Assert.False(views.Press(WebViewsModel.CloseControl));
        scope.PumpUntil(() => views.IsCloseAvailable);
        Assert.True(views.Press(WebViewsModel.CloseControl));
        // Closing also reports back later. The ad is destroyed by the time Hidden has been raised,
        // so the caller gets it back for reading only.
        scope.PumpUntil(() => hidden == 1);
        Assert.True(ad.IsDestroyed);
        return ad;
    }

    [Fact]
    public async Task EachShownAdReportsOneImpression_ToItsTrackingUrlWhenItHasOne_ElseAsADisplayEvent_NeverBoth()
    {
        var (scope, service) = Start();
        await using var _ = scope;

        // Reef-rescue comes first in the waterfall and has a tracking URL, so its impression goes
        // there. Tide-tangle follows and has none, so its impression becomes a display event.
        var first = ShowAndClose(scope, service);
        Assert.Equal("com.kestrova.reefrescue", first.currentlyDisplayedAdInfo.promotedAppId);
        scope.PumpUntil(() => On(scope, "/track/impression/interstitial/reef-rescue").Count == 1);

        var second = ShowAndClose(scope, service);
        Assert.Equal("com.kestrova.tidetangle", second.currentlyDisplayedAdInfo.promotedAppId);
        scope.PumpUntil(() => On(scope, CrossPromoRoutes.EventPath).Count == 1);
        // The waits above end as soon as the expected request arrives. Pumping a little longer
        // gives a wrong second report time to show up before the counts are checked.
        scope.PumpFor(0.3);

        Assert.Single(On(scope, "/track/impression/interstitial/reef-rescue"));
        Assert.Empty(On(scope, "/track/impression/interstitial/tide-tangle"));
        // Single both proves that there was one event and returns it for parsing. An event for the
        // first ad as well would make it two and fail here.
        using var display = JsonDocument.Parse(Assert.Single(On(scope, CrossPromoRoutes.EventPath)).Body);
        Assert.Equal("display", display.RootElement.GetProperty("event_type").GetString());
        Assert.Equal("interstitial", display.RootElement.GetProperty("placement_name").GetString());
        // The event names the creative by its creationId, which ties the report to the second ad
        // and not merely to some interstitial.
        Assert.Equal(second.currentlyDisplayedAdInfo.creationId, display.RootElement.GetProperty("asset").GetString());
        Assert.Equal(JsonValueKind.Null, display.RootElement.GetProperty("tracking_idfv").ValueKind);
        Assert.Contains($"[CP] Managed - OnAdShown `{first.identifier}`", scope.Messages);
        Assert.Contains($"[CP] Managed - OnAdHidden `{first.identifier}`", scope.Messages);
        service.Deinitialize();
    }

    [Fact]
    public async Task AClickOnTheCreative_FollowsTheTrackingRedirectToTheStore_AndTheDeviceOpensTheStorePage()
    {
        var (scope, service) = Start();
        await using var _ = scope;
        scope.PumpUntil(() => service.IsAdAvailable(AdUnit.Interstitial));
        var ad = Assert.IsType<Interstitial>(service.GetAd(AdUnit.Interstitial));
        var clicked = 0;
        ad.Clicked += () => clicked++;
        ad.Show();
        var views = WebViewsModel.For(scope.Device);
        // The creative can only be pressed once the full-screen view is up, so the test waits for
        // the view and not just for the call to Show.
        scope.PumpUntil(() => views.FullScreen is not null);

        Assert.True(views.Press(WebViewsModel.CreativeControl));
        scope.PumpUntil(() => clicked == 1);

        // The two checks cover both ends of the redirect: the tracking address was asked once, and
        // the device opened the store page it led to, not the tracking address itself.
        Assert.Single(On(scope, "/track/click/interstitial/reef-rescue"));
        Assert.Equal(["https://store.kestrova.example/store/apps/details?id=com.kestrova.reefrescue"], scope.Opener.Opened);
        Assert.Contains($"[CP] Managed - OnAdClicked `{ad.identifier}`", scope.Messages);
        service.Deinitialize();
    }

    [Fact]
    public async Task TheCreativesAreDownloadedOncePerUrl_IntoTheAssetsCache()
    {
        var (scope, service) = Start();
        await using var _ = scope;
        // Waits for all four units, since they may share creatives: a file fetched once per unit
        // instead of once per URL would show as more than one request below.
        scope.PumpUntil(() => service.IsAdAvailable(AdUnit.Interstitial) && service.IsAdAvailable(AdUnit.Rewarded)
            && service.IsAdAvailable(AdUnit.Banner) && service.IsAdAvailable(AdUnit.EmbeddedSquare));

        var served = await scope.Server!.Journal.ServedCountsAsync();
        // Only creative files and host pages are held to one request each; other paths, such as
        // waterfall queries, may be asked for more often.
        Assert.All(served.Where(s => s.Path.StartsWith("/content/", StringComparison.Ordinal) || s.Path.StartsWith("/crosspromo/pages/", StringComparison.Ordinal)),
            s => Assert.Equal(1, s.Requests));
        var ad = Assert.IsType<Banner>(service.GetAd(AdUnit.Banner));
        // The ad points straight at the cache's own path for that URL, so the file lives in the
        // assets cache and its lifetime is governed there.
        Assert.Equal(ad.localContentAssetUrl, scope.Assets.GetCachedTemporaryResourcePath(scope.ServiceUrl + "content/crosspromo/reef-rescue/banner.png"));
        Assert.True(File.Exists(ad.localContentAssetUrl));
        service.Deinitialize();
    }
}
