/*
 * Drives the ads' event handling from the device's side and checks the log lines, the events
 * raised and the state left behind. Each test starts with one service that has a one-entry
 * waterfall for banner, interstitial and rewarded. Events enter by three routes: a named receiver
 * message followed by a frame, a direct call to a controller's static HandleAdEvent, or the
 * rewarded listener called from another thread. The static handlers find their ad by identifier
 * through the service set up in InitializeAsync, so that set-up must come before any event and
 * Deinitialize ends it.
 */
using Velmora.Consent;
using Velmora.CrossPromo;
using Velmora.Tests.Host;

namespace Velmora.Tests.CrossPromo;

/// <summary>What the device's web views tell the ads: receiver messages and event strings, each with its exact log line and effect.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class AdEventTests : IAsyncLifetime
{
    private CrossPromoScope _scope = null!;
    private CrossPromoService _service = null!;

    public Task InitializeAsync()
    {
        // No service behind the address, and a consent that never decides: no query goes out.
        _scope = CrossPromoScope.Without("http://127.0.0.1:9/");
        ScopedWaterfallSource.Use(new SettableConsent(), null);
        // Instant downloads make the creatives ready as soon as a waterfall is set, so the tests
        // can call GetAd at once without finishing any download by hand.
        _service = new CrossPromoService(new InstalledFilter(), () => new HeldDownloads { Instant = true });
        _service.Initialize();
        foreach (var unit in new[] { AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded })
        {
            // One entry per unit, in placement "default". The impression test depends on this: its
            // queue starts at position 0 and holds a single element.
            _service.GetAdUnitController(unit).SetWaterfallsData([new WaterfallEntry("com.other.game", "default", "http://content/page.html",
                new Dictionary<string, string> { ["video"] = "http://content/a.png" }, "", "", "Other", "http://content/a.png", "game", "", "")]);
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Also runs after the test that has already deinitialized the service, so a second
    /// Deinitialize has to be harmless. The service goes before the scope whose device and log it
    /// uses.
    /// </summary>
    public async Task DisposeAsync()
    {
        _service.Deinitialize();
        await _scope.DisposeAsync();
    }

    /// <summary>
    /// IsType demands the exact type and fails on null, so a unit with no ad ready stops the test
    /// here and not at a later member access.
    /// </summary>
    private T Ad<T>(AdUnit unit) where T : WebViewAd => Assert.IsType<T>(_service.GetAd(unit));

    /// <summary>
    /// Sends a message as the device would and then runs one frame, so that the handler has run by
    /// the time the caller asserts.
    /// </summary>
    private void Deliver(string receiver, string method, string id)
    {
        _scope.Device.Messages.SendMessage(receiver, method, id);
        _scope.Frame();
    }

    /// <summary>
    /// Each row is receiver, method and expected line; {0} is filled with the ad's identifier at
    /// run time, because the identifier is not known when the rows are built.
    /// </summary>
    public static TheoryData<string, string, string> ReceiverMessages => new()
    {
        { BannerController.ReceiverName, "OnBannerShown", "[CP] Managed - OnBannerShown `{0}`" },
        { BannerController.ReceiverName, "OnBannerFailedToShow", "[CP] Managed - OnBannerFailedToShow `{0}`" },
        { BannerController.ReceiverName, "OnBannerOverriden", "[CP] Managed - OnBannerOverriden `{0}`" },
        { BannerController.ReceiverName, "OnBannerUnloaded", "[CP] Managed - OnBannerUnloaded `{0}`" },
        { InterstitialController.ReceiverName, "OnAdShown", "[CP] Managed - OnAdShown `{0}`" },
        { InterstitialController.ReceiverName, "OnAdFailedToShow", "[CP] Managed - OnAdFailedToShow `{0}`" },
        { InterstitialController.ReceiverName, "OnAdHidden", "[CP] Managed - OnAdHidden `{0}`" },
    };

    [Theory]
    [MemberData(nameof(ReceiverMessages))]
    public void EachReceiverMessage_LogsItsLineWithTheIdentifier(string receiver, string method, string line)
    {
        // The receiver decides which ad supplies the identifier. A banner message carrying an
        // interstitial's identifier would not find its ad.
        var ad = receiver == BannerController.ReceiverName ? (WebViewAd)Ad<Banner>(AdUnit.Banner) : Ad<Interstitial>(AdUnit.Interstitial);

        Deliver(receiver, method, ad.identifier);

        Assert.Contains(string.Format(line, ad.identifier), _scope.Messages);
    }

    [Fact]
    public void ShownTwice_ImpressesOnce_AndRaisesShownEachTime()
    {
        var ad = Ad<Interstitial>(AdUnit.Interstitial);
        var shown = 0;
        ad.Shown += () => shown++;

        // The data is read as a boolean without regard to case or surrounding spaces: " True "
        // counts as shown just as "true" does.
        InterstitialController.HandleAdEvent(ad.identifier, "shown", " True ");
        InterstitialController.HandleAdEvent(ad.identifier, "shown", "true");

        Assert.Equal(2, shown);
        // The first event sets ImpressionTracked and moves the queue from 0 to 1; the second
        // raises Shown again but leaves the queue at 1. With one entry in the queue, 1 equals its
        // length, so the position is not wrapped at the moment it advances.
        Assert.True(ad.ImpressionTracked);
        // One impression moved the placement's queue on once.
        Assert.Equal(1, ((InterstitialController)_service.GetAdUnitController(AdUnit.Interstitial)).QueueOf("default")!.CurrentAdIndex);
    }

    [Fact]
    public void ShownFalse_RaisesShowFailed_WithoutAnImpression()
    {
        var ad = Ad<Interstitial>(AdUnit.Interstitial);
        var failed = 0;
        ad.ShowFailed += () => failed++;

        // The failure arrives as a receiver message here, and ends in the same ad events that the
        // direct handler calls raise.
        Deliver(InterstitialController.ReceiverName, "OnAdFailedToShow", ad.identifier);

        Assert.Equal(1, failed);
        Assert.False(ad.ImpressionTracked);
    }

    [Fact]
    public void RewardedHiddenFalse_GivesNoReward_AndASecondHiddenFindsNoAd()
    {
        var ad = Ad<Rewarded>(AdUnit.Rewarded);
        var results = new List<bool>();
        var hidden = 0;
        ad.HiddenWithResult += results.Add;
        ad.Hidden += () => hidden++;

        // The first "hidden" delivers the result false and takes the ad out of the controller's
        // reach. The identical second one finds no ad, so it only logs the warning, and both the
        // result list and the hidden count stay at one.
        RewardedController.HandleAdEvent(ad.identifier, "hidden", "false");
        RewardedController.HandleAdEvent(ad.identifier, "hidden", "false");

        Assert.Equal([false], results);
        Assert.Equal(1, hidden);
        Assert.False(ad.GrantReward);
        Assert.Contains("Received a 'hidden' event for rewarded which is no longer available.", _scope.Messages);
        // A hidden ad is used up: showing it again throws, so a caller has to fetch a new ad from
        // the service.
        Assert.Throws<InvalidOperationException>(ad.Show);
    }

    [Fact]
    public void TheRewardedListenerWritesItsLine_AndHandsTheEventToTheMainThread()
    {
        var ad = Ad<Rewarded>(AdUnit.Rewarded);
        var results = new List<bool>();
        ad.HiddenWithResult += results.Add;

        var listener = new RewardedAndroidListner();
        // The device calls its listeners on a thread of its own.
        var worker = new Thread(() => listener.OnAdEventReceived(ad.identifier, "hidden", "TRUE"));
        worker.Start();
        // Joining first makes the next check meaningful: the listener has returned, yet the result
        // list is still empty because the event only waits for the main thread. The frame that
        // follows delivers it, with "TRUE" read as true.
        worker.Join();
        Assert.Empty(results);
        _scope.Frame();

        Assert.Equal([true], results);
        Assert.Contains($"ENTER callback OnAndroidAdEventReceived: {ad.identifier} hidden TRUE", _scope.Messages);
    }

    /// <summary>
    /// "expand" is an event string that none of the three controllers handles. The rows differ only
    /// in the unit's name, which both picks the handler and appears in the line.
    /// </summary>
    public static TheoryData<string, string> UnknownEvents => new()
    {
        { "banner", "[CP] Unrecognized ad event expand for banner with id {0} and data: x" },
        { "interstitial", "[CP] Unrecognized ad event expand for interstitial with id {0} and data: x" },
        { "rewarded", "[CP] Unrecognized ad event expand for rewarded with id {0} and data: x" },
    };

    [Theory]
    [MemberData(nameof(UnknownEvents))]
    public void AnUnknownEventString_IsAnErrorNamingTheAd(string unit, string line)
    {
        // Typing the variable as a delegate lets the three static handlers share one call. The
        // last arm serves "rewarded".
        Action<string, string, string> handle = unit switch
        {
            "banner" => BannerController.HandleAdEvent,
            "interstitial" => InterstitialController.HandleAdEvent,
            _ => RewardedController.HandleAdEvent,
        };

        // No ad has the identifier "id-1", and still the line is about the unknown event, not
        // about an ad that is no longer available.
        handle("id-1", "expand", "x");

        Assert.Contains(string.Format(line, "id-1"), _scope.Messages);
    }

    [Fact]
    public void EventsForAnIdentifierNoLongerKnown_AreWarnings_AndAfterTheStopThereIsNoController()
    {
        // The log does not repeat the event strings: "shown" is reported as 'executed' and "click"
        // as 'clicked', while "hidden" keeps its name. Searching the log for the raw string would
        // miss the first two.
        InterstitialController.HandleAdEvent("gone", "shown", "true");
        InterstitialController.HandleAdEvent("gone", "click", "");
        InterstitialController.HandleAdEvent("gone", "hidden", "");
        Assert.Contains("Received an 'executed' event for interstitial which is no longer available.", _scope.Messages);
        Assert.Contains("Received a 'clicked' event for interstitial which is no longer available.", _scope.Messages);
        Assert.Contains("Received a 'hidden' event for interstitial which is no longer available.", _scope.Messages);

        // Stopping clears the controllers that the static handlers rely on. A late event from the
        // device then ends in a log line instead of an exception.
        _service.Deinitialize();
        BannerController.HandleAdEvent("x", "click", "");
        InterstitialController.HandleAdEvent("x", "click", "");
        RewardedController.HandleAdEvent("x", "click", "");

        Assert.Contains("[CP] Banner event received, but the controller is not set!", _scope.Messages);
        Assert.Contains("[CP] Interstitial event received, but the controller is not set!", _scope.Messages);
        Assert.Contains("[CP] Rewarded event received, but the controller is not set!", _scope.Messages);
    }

    [Fact]
    public void AnOverriddenBanner_IsDestroyedOnTheManagedSide_AndUnloadedTakesItOffTheList()
    {
        var ad = Ad<Banner>(AdUnit.Banner);
        var controller = (BannerController)_service.GetAdUnitController(AdUnit.Banner);

        // Override and unload are two steps. The first destroys the ad but leaves it findable by
        // identifier, so that the later "unloaded" can still be matched to it; only that second
        // event removes it from the controller.
        BannerController.HandleAdEvent(ad.identifier, "override", "");
        Assert.True(ad.IsDestroyed);
        Assert.Contains("[CP] You've shown another banner w/o properly destroying previous banner.", _scope.Messages);
        Assert.NotNull(controller.Find(ad.identifier));

        BannerController.HandleAdEvent(ad.identifier, "unloaded", "");
        Assert.Null(controller.Find(ad.identifier));
    }
}
