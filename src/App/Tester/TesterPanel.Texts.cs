/*
 * Writes the panel's two texts afresh from live state each time Refresh runs. StatusText gathers
 * the consents, remote and local parameters, ad readiness and, through AppendQueues, the
 * cross-promotion queues; the journal lines come from the JournalLines delegate. Nothing is cached
 * here, so the texts are only as recent as the last Refresh.
 */
using System.Text;
using Kestrova.HyperCasual;
using Velmora.Consent;
using Velmora.CrossPromo;

namespace Driftwell.App;

/// <summary>What the screen says: live statuses, values and queues, and the journals' last lines.</summary>
internal sealed partial class TesterPanel
{
    private static readonly string[] Parameters =
    [
        InterstitialMechanism.IntervalKey, RewardedMechanism.IntervalKey, BannerMechanism.IntervalKey, BannerMechanism.RefreshTimeKey,
        InterstitialMechanism.CooldownKey, TAMSU.TesterGUIKey, SubscriptionReporter.EnabledKey,
    ];

    private void Refresh()
    {
        if (_status is not null) _status.Text = StatusText();
        // Without a JournalLines delegate only the heading is shown.
        if (_journals is not null) _journals.Text = "Journals\n" + string.Join("\n", JournalLines?.Invoke() ?? []);
    }

    /// <summary>
    /// Works before the services exist: a missing consent service reads "no service" and a missing
    /// cross-promotion service reads "off".
    /// </summary>
    private static string StatusText()
    {
        var text = new StringBuilder();
        var consent = SdkServices.Consent();
        text.Append("Consent:");
        foreach (var (type, name) in new[] { (ConsentType.PrivacyPolicy, "policy"), (ConsentType.Analytics, "analytics"), (ConsentType.AdvertisingIdentifier, "ad id") })
            text.Append(' ').Append(name).Append('=').Append(consent?.GetConsentStatus(type).ToString() ?? "no service");
        text.Append('\n');
        foreach (var key in Parameters)
        {
            var remote = TAMSU.GetRemoteParameter(key);
            var local = TAMSU.GetLocalParameter(key);
            // A remote value wins over a local one, and an empty string counts as not set: remote
            // "" with local "30" prints "30 (local)".
            text.Append(key).Append(" = ").Append(remote.Length > 0 ? remote + " (remote)" : local.Length > 0 ? local + " (local)" : "(unset)").Append('\n');
        }
        text.Append("Ads started: ").Append(TAMSU.InitializationComplete ? "yes" : "no").Append(TAMSU.AdsDisabled ? ", disabled" : "").Append('\n');
        text.Append("Interstitial ready: ").Append(TAMSU.IsInterstitialReady(AdTester.Placement)).Append("   Rewarded ready: ")
            .Append(TAMSU.IsRewardedReady(AdTester.Placement)).Append("   Banner up: ").Append(BannerMechanism.BannerOnScreen).Append('\n');
        text.Append("Cross-promotion queues (ready/entries per placement):");
        AppendQueues(text, SdkServices.CrossPromo());
        return text.ToString();
    }

    /// <summary>
    /// Adds one line per ad unit, with each queue as placement, ready count and total: a queue
    /// "main" with 1 of 3 entries ready gives " main 1/3".
    /// </summary>
    private static void AppendQueues(StringBuilder text, ICrossPromoService? service)
    {
        foreach (var unit in new[] { AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded, AdUnit.EmbeddedSquare })
        {
            text.Append("\n  ").Append(unit).Append(':');
            // Only the framework's own service keeps queues to show; another one says whether it has an ad.
            if (service is not CrossPromoService own || own.GetAdUnitController(unit) is not AdUnitControllerBase controller)
            {
                // Also reached when the framework's own service gives no controller of the
                // expected base type for this unit.
                text.Append(service is null ? " off" : service.IsAdAvailable(unit) ? " ready" : " empty");
                continue;
            }
            if (controller.Queues.Count == 0) text.Append(" no waterfall");
            // Sorted by ordinal placement id, so the queues keep their places from one refresh to
            // the next.
            foreach (var queue in controller.Queues.OrderBy(q => q.placementId, StringComparer.Ordinal))
                text.Append(' ').Append(queue.placementId.Length == 0 ? "(none)" : queue.placementId).Append(' ').Append(queue.ReadyCount).Append('/').Append(queue.Count);
        }
    }
}
