using Driftwell.PublisherService.CrossPromo;
using Driftwell.PublisherService.Faults;
using Velmora.Consent;
using Velmora.CrossPromo;
using Velmora.Tests.Host;

namespace Velmora.Tests.CrossPromo;

/// <summary>
/// The registry keeps a service instance from one start of the framework to the next (several runs in
/// one process): each start of the cross-promotion service has only its own waterfalls, ads and downloads.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class RepeatedStartTests
{
    private static Velmora.CrossPromo.Nimb.NimbWaterfallSource Start(CrossPromoService service)
    {
        var consent = new SettableConsent();
        consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        ScopedWaterfallSource.Use(consent, null);
        service.Initialize();
        return ScopedWaterfallSource.Last!;
    }

    [Fact]
    public async Task ASecondStartOfTheSameInstance_SeesOnlyItsOwnWaterfall()
    {
        var downloads = new HeldDownloads { Instant = true };
        var service = new CrossPromoService(new InstalledFilter(), () => downloads);
        await using (var first = await CrossPromoScope.StartAsync())
        {
            Start(service);
            first.PumpUntil(() => service.IsAdAvailable(AdUnit.Interstitial) && service.IsAdAvailable(AdUnit.Banner));
            service.Deinitialize();
        }
        var downloadedInFirst = downloads.Started.Count;
        Assert.NotEqual(0, downloadedInFirst);

        // The second run's service has no waterfall for the app: nothing of the first may be handed out.
        await using var second = await CrossPromoScope.StartAsync([new FaultRule { Route = CrossPromoRoutes.QueuePath, Kind = FaultKind.Status, Status = 204 }]);
        var source = Start(service);
        Assert.All(Enum.GetValues<AdUnit>(), unit => Assert.False(service.GetAdUnitController(unit).IsAvailable, unit.ToString()));
        second.PumpUntil(() => source.Query.IsCompleted && second.Count("no content is available for this app") == 1);
        second.PumpFor(0.2);

        Assert.All(Enum.GetValues<AdUnit>(), unit => Assert.False(service.IsAdAvailable(unit), unit.ToString()));
        Assert.Null(service.GetAd(AdUnit.Interstitial));
        Assert.Equal(downloadedInFirst, downloads.Started.Count);
        service.Deinitialize();
    }
}
