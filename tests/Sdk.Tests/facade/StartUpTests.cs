/*
 * Checks the order and the conditions of the facade's start-up. The facade makes its children at
 * once, then attribution when analytics consent is decided, and the ads provider only after the
 * deep-link, attribution and remote configuration waits that apply. StartUpRig drives this: Start,
 * then DecideAnalytics, then frames until AdsStartedAt is set. Two tests run several rigs over one
 * storage root to see what survives a restart.
 */
using Velmora.Consent;

namespace Kestrova.HyperCasual.Tests.Facade;

[Collection(SdkCollection.Name)]
public sealed class StartUpTests
{
    [Fact]
    public void TheChildrenComeFirst_AttributionOnlyAtTheFirstKnownAnalyticsConsent_AndTheAdsProviderLast()
    {
        using var rig = new StartUpRig();
        rig.Start();
        // These children must exist straight after Start, with no frame run and no consent given.
        foreach (var child in new[] { InterstitialMechanism.ObjectName, RewardedMechanism.ObjectName, SubscriptionReporter.ObjectName,
                     WhitelistMechanism.ObjectName, DeviceRegionMechanism.ObjectName, AnalyticsTracker.ObjectName, BannerMechanism.ObjectName })
            Assert.True(rig.Has(child), child);
        // Privacy policy consent alone must not move the start-up on, even after three seconds of
        // frames; the analytics decision is what counts.
        rig.Consent.Decide(ConsentType.PrivacyPolicy, ConsentStatus.Granted);
        rig.Scope.Seconds(3);
        Assert.False(rig.Has(AppsFlyerProvider.ObjectName));
        Assert.False(rig.Has(AppLovinProvider.ObjectName));
        Assert.Null(rig.AdsStartedAt);

        // A refusal is a decision too: attribution is still created, only with hasGdprConsent
        // false. It exists as soon as this call returns, whereas the ads need the frames below.
        rig.DecideAnalytics(ConsentStatus.Denied);
        Assert.True(rig.Has(AppsFlyerProvider.ObjectName));
        Assert.False(rig.Facade.AppsFlyer!.hasGdprConsent);
        rig.Scope.Frames(2);

        Assert.NotNull(rig.AdsStartedAt);
        Assert.True(rig.Has(AppLovinProvider.ObjectName));
        // Interstitials, rewarded ads and the banner must share the facade's one provider, not
        // hold their own.
        Assert.Same(rig.Facade.AdsProvider, rig.Facade.Interstitials!.AdsProvider);
        Assert.Same(rig.Facade.AdsProvider, rig.Facade.Rewardeds!.AdsProvider);
        Assert.Same(rig.Facade.AdsProvider, BannerMechanism.Instance!.AdsProvider);
    }

    /// <summary>
    /// A null removes the key from the shipped document. With the time missing or unreadable
    /// ("soon") the wait is 6 seconds. The key spelled "deepling_wait_time" is also read, so 2.5
    /// counts when the other spelling is absent. With waiting switched off, the 9 is ignored and
    /// the least wait is 0.
    /// </summary>
    public static TheoryData<Dictionary<string, string?>, bool, double> Waits => new()
    {
        // local keys, first session, the least wait before ads start
        { new() { ["wait_for_deeplink"] = "TRUE", ["deeplink_wait_time"] = null }, true, 6 },
        { new() { ["wait_for_deeplink"] = "TRUE", ["deeplink_wait_time"] = "soon" }, true, 6 },
        { new() { ["wait_for_deeplink"] = "TRUE", ["deeplink_wait_time"] = null, ["deepling_wait_time"] = "2.5" }, true, 2.5 },
        { new() { ["wait_for_deeplink"] = "FALSE", ["deeplink_wait_time"] = "9" }, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void InTheFirstSession_TheDeepLinkWaitHoldsTheAdsBack(Dictionary<string, string?> local, bool firstSession, double wait)
    {
        using var rig = new StartUpRig(local);
        var facade = rig.Start();
        Assert.Equal(firstSession, facade.IsFirstSession);
        rig.DecideAnalytics();
        var decidedAt = rig.Scope.Engine.Time.RealtimeSinceStartup;
        rig.Scope.Until(() => rig.AdsStartedAt is not null, maxFrames: 400);

        // The attribution answer (at the latest its 10-second time-out) may come after the timed wait.
        Assert.InRange(rig.AdsStartedAt!.Value - decidedAt, wait, Math.Max(wait, AppsFlyerProvider.ConversionTimeoutSeconds) + 0.5);
    }

    [Fact]
    public void TheSecondRun_HasNoTimedWait_ButStillWaitsForTheAttributionAnswer()
    {
        // Both runs share this root, and that is what makes the second one a second session. The
        // fresh GUID keeps leftovers of earlier test runs from turning the first into a later
        // session.
        var root = Path.Combine(Path.GetTempPath(), "startup-tests", Guid.NewGuid().ToString("N"));
        var local = new Dictionary<string, string?> { ["wait_for_deeplink"] = "TRUE" };
        // The first run has to be disposed before the second starts, since both work through the
        // same static facade and the same storage.
        using (var first = new StartUpRig(local, root))
        {
            first.Start();
            first.Scope.Frames(2);
        }
        using var second = new StartUpRig(local, root);
        Assert.False(second.Start().IsFirstSession);
        second.DecideAnalytics();
        var decidedAt = second.Scope.Engine.Time.RealtimeSinceStartup;
        second.Scope.Until(() => second.AdsStartedAt is not null, maxFrames: 400);

        // Without a campaign the attribution SDK answers with its own time-out at the latest.
        Assert.True(second.Facade.AppsFlyer!.HasConversionData || second.AdsStartedAt!.Value - decidedAt >= AppsFlyerProvider.ConversionTimeoutSeconds - 0.2);
        // The timed wait would not show here, being shorter than the time-out; this bound only
        // keeps the start from going past the attribution answer by a second or more.
        Assert.True(second.AdsStartedAt!.Value - decidedAt < AppsFlyerProvider.ConversionTimeoutSeconds + 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitingForTheFirstRemoteConfiguration_AdsStartAfterItsSuccessOrFailure(bool succeeds)
    {
        using var rig = new StartUpRig(new Dictionary<string, string?> { ["initialize_after_remote_config"] = "TRUE" });
        rig.Start();
        rig.DecideAnalytics();
        // Consent is decided and two seconds pass, so the missing configuration is what still
        // holds the ads back.
        rig.Scope.Seconds(2);
        Assert.Null(rig.AdsStartedAt);

        // A failure must end the wait just as a success does, or a device without a connection
        // would never get ads.
        if (succeeds) rig.RemoteConfig.Load(new Dictionary<string, string> { ["k"] = "v" });
        else rig.RemoteConfig.Fail();
        rig.Scope.Frames(2);
        Assert.NotNull(rig.AdsStartedAt);
    }

    [Fact]
    public void PurchasesBeforeAttribution_AreQueued_AndReportedOldestFirstWhenItStarts()
    {
        using var rig = new StartUpRig();
        rig.Start();
        // The receipts are deliberately not JSON: each purchase then leaves a log line with its
        // transaction id, which makes the order of reporting visible.
        var purchases = Enumerable.Range(1, 3).Select(i => new PurchaseEventArgs(
            new PurchasedProduct(ProductType.Consumable, "coins", "t" + i, "not json", 1m, "EUR"))).ToList();
        foreach (var purchase in purchases) TAMSU.TrackPurchase(purchase, null, false);
        Assert.Equal(3, TAMSU.QueuedPurchases);

        rig.DecideAnalytics();

        // No frame has run since the decision, so the queue must be emptied while attribution
        // starts.
        Assert.Equal(0, TAMSU.QueuedPurchases);
        // Unreadable receipts are skipped one after another, in the order they came.
        var skipped = rig.Scope.Messages.Where(m => m.Contains("is not a JSON object; it is not reported", StringComparison.Ordinal)).ToList();
        // The eighth word of the message is the transaction id; rewording the message shifts it
        // and breaks this check.
        Assert.Equal(["t1", "t2", "t3"], skipped.Select(m => m.Split(' ')[7]));
    }

    [Fact]
    public void DisableAds_HoldsNowAndAfterARestart_OnlyWhenPermanent()
    {
        var root = Path.Combine(Path.GetTempPath(), "startup-tests", Guid.NewGuid().ToString("N"));
        using (var first = new StartUpRig(root: root))
        {
            first.Start();
            TAMSU.DisableAds(true);
            Assert.True(TAMSU.AdsDisabled);
            // Saving finishes over later frames. Disposing the rig before it completes could lose
            // the flag that the second run looks for.
            var saved = first.Scope.Engine.Prefs.Save();
            first.Scope.Until(() => saved.IsCompleted);
        }
        using (var second = new StartUpRig(root: root))
        {
            second.Start();
            Assert.True(TAMSU.AdsDisabled);
        }
        // A new root, because the first one already holds the permanent flag and would make the
        // last check fail.
        var other = Path.Combine(Path.GetTempPath(), "startup-tests", Guid.NewGuid().ToString("N"));
        using (var third = new StartUpRig(root: other))
        {
            third.Start();
            TAMSU.DisableAds(false);
            // A temporary switch-off works for the current run just like a permanent one; only the
            // fourth rig, over the same root, shows the difference.
            Assert.True(TAMSU.AdsDisabled);
        }
        using var fourth = new StartUpRig(root: other);
        fourth.Start();
        Assert.False(TAMSU.AdsDisabled);
    }

    /// <summary>
    /// The comparison is case-sensitive, unlike what one might expect of a flag: "false" and an
    /// empty value both leave the reporter in place.
    /// </summary>
    [Theory]
    [InlineData("false", true)]
    [InlineData("FALSE", false)]
    [InlineData("", true)]
    public void SubscriptionTracking_IsOffOnlyForExactlyFALSE(string value, bool created)
    {
        using var rig = new StartUpRig(new Dictionary<string, string?> { [SubscriptionReporter.EnabledKey] = value });
        rig.Start();
        Assert.Equal(created, rig.Facade.Subscriptions is not null);
    }

    [Fact]
    public void TheTesterScreen_IsMadeOnlyWhenTheFirstSuccessfulLoadTurnsItOn()
    {
        using var rig = new StartUpRig();
        rig.Start();
        // The first answer is a failure, and the load after it carries the key set to "TRUE" yet
        // must not create the tester. The second rig gets the same load as its first answer and
        // must create it.
        rig.RemoteConfig.Fail();
        rig.RemoteConfig.Load(new Dictionary<string, string> { [TAMSU.TesterGUIKey] = "TRUE" });
        Assert.Null(rig.Facade.Tester);

        using var on = new StartUpRig();
        on.Start();
        on.RemoteConfig.Load(new Dictionary<string, string> { [TAMSU.TesterGUIKey] = "TRUE" });
        Assert.NotNull(on.Facade.Tester);
    }
}
