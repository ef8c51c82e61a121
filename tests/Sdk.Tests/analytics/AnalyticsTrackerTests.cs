/*
 * Sends ad and device events through the AnalyticsTracker of a started facade and reads them back
 * from the scope's recorded analytics. Ad failures take a detour: the tracker first probes the
 * address in the local document, so a test decides by that address whether a failure ends as a
 * warning or as an ad_fail event. The probe answers later than the call, so those tests run frames
 * until its outcome shows.
 */
using System.Net;
using System.Net.Sockets;
using Driftwell.Device.Profile;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Kestrova.HyperCasual.Tests.Analytics;

[Collection(SdkCollection.Name)]
public sealed class AnalyticsTrackerTests
{
    private static AnalyticsTracker Tracker(SdkScope scope) => scope.StartFacade().Tracker!;

    [Fact]
    public void ARewardedDisplay_LogsTheAdThenTheVideo_ABannerNothing()
    {
        using var scope = new SdkScope();
        var tracker = Tracker(scope);
        // Cleared after the start, so the exact list and the indexes 0 to 2 below count only what
        // these calls log.
        scope.Analytics.Events.Clear();

        tracker.TrackDisplay(AdType.banner, "shop");
        tracker.TrackFill(AdType.banner);
        tracker.TrackAdFail(AdType.banner, "shop");
        tracker.TrackDisplay(AdType.rewarded, "shop");
        tracker.TrackFill(AdType.interstitial);
        // Frames pass before the check, so an event put off to a later frame would show too.
        scope.Frames(3);

        Assert.Equal(["ad", "ad_video", "ad_fill"], scope.Analytics.Events.Select(e => e.Name));
        Assert.Equal(new Dictionary<string, object> { ["ad_type"] = "rewarded", ["ad_location"] = "shop" }, scope.Analytics.Events[0].Parameters);
        Assert.Equal(new Dictionary<string, object> { ["ad_location"] = "shop" }, scope.Analytics.Events[1].Parameters);
        Assert.Equal(new Dictionary<string, object> { ["ad_type"] = "interstitial" }, scope.Analytics.Events[2].Parameters);
    }

    [Fact]
    public void AFailureWhileOffline_IsAWarning_AndNoEvent()
    {
        // A port nobody listens on.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // With port 0 the system picks a free port, known only after the start; once the listener
        // stops, connections to that port are refused.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var scope = new SdkScope(localDocument: Document($"http://127.0.0.1:{port}/"));
        var tracker = Tracker(scope);

        tracker.TrackAdFail(AdType.rewarded, "shop");
        // The warning marks the end of the probe; checked earlier, the missing ad_fail would prove
        // nothing.
        scope.Until(() => scope.Count(AnalyticsTracker.OfflineWarning) == 1, maxFrames: 10_000);

        Assert.DoesNotContain(scope.Analytics.Events, e => e.Name == "ad_fail");
    }

    [Fact]
    public async Task AFailureWhileOnline_IsLogged()
    {
        var app = WebApplication.CreateBuilder().Build();
        app.Urls.Add("http://127.0.0.1:0");
        app.MapGet("/", () => Results.Ok("up"));
        await app.StartAsync();
        try
        {
            // Only after StartAsync does Urls hold the chosen port in place of 0.
            var address = app.Urls.First() + "/";
            using var scope = new SdkScope(localDocument: Document(address));
            var tracker = Tracker(scope);

            tracker.TrackAdFail(AdType.interstitial, "level_end");
            scope.Until(() => scope.Analytics.Events.Any(e => e.Name == "ad_fail"), maxFrames: 10_000);

            Assert.Equal(new Dictionary<string, object> { ["ad_type"] = "interstitial", ["ad_location"] = "level_end" },
                scope.Analytics.Events.Single(e => e.Name == "ad_fail").Parameters);
            Assert.Equal(0, scope.Count(AnalyticsTracker.OfflineWarning));
        }
        finally
        {
            await app.StopAsync();
        }
    }

    // The window is 540 x 960 pixels (1101.4 across): 157.3 dpi makes 7.0 inches, 159.6 dpi 6.9.
    [Theory]
    [InlineData(159.6, true)]
    [InlineData(157.3, false)]
    [InlineData(160, true)]
    public void NoTablet_IsLoggedOnce_ForAScreenUnderSevenInches(double dpi, bool phone)
    {
        using var scope = new SdkScope(DeviceProfile.Default with { Dpi = dpi });
        // The facade's start reports it already; a second report changes nothing.
        Tracker(scope).TrackNoTablet();

        // At 160 dpi the screen is 1101.4 / 160 = 6.88 inches, so two reports leave one entry; at
        // 157.3 dpi it is 7.002 and the list stays empty.
        Assert.Equal(phone ? ["no_tablet"] : [], scope.Analytics.OnceEvents);
    }

    /// <summary>
    /// The probe is put into the XML unescaped, so it must not contain characters such as &amp; or
    /// &lt;.
    /// </summary>
    private static string Document(string probe) =>
        $"<?xml version=\"1.0\"?><plist version=\"1.0\"><dict><key>{AnalyticsTracker.ProbeParameter}</key><string>{probe}</string></dict></plist>";
}
