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
        if (_journals is not null) _journals.Text = "Journals\n" + string.Join("\n", JournalLines?.Invoke() ?? []);
    }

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
            text.Append(key).Append(" = ").Append(remote.Length > 0 ? remote + " (remote)" : local.Length > 0 ? local + " (local)" : "(unset)").Append('\n');
        }
        text.Append("Ads started: ").Append(TAMSU.InitializationComplete ? "yes" : "no").Append(TAMSU.AdsDisabled ? ", disabled" : "").Append('\n');
        text.Append("Interstitial ready: ").Append(TAMSU.IsInterstitialReady(AdTester.Placement)).Append("   Rewarded ready: ")
            .Append(TAMSU.IsRewardedReady(AdTester.Placement)).Append("   Banner up: ").Append(BannerMechanism.BannerOnScreen).Append('\n');
        var service = SdkServices.CrossPromo();
        text.Append("Cross-promotion queues:\n ");
        foreach (var unit in new[] { AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded, AdUnit.EmbeddedSquare })
            text.Append(' ').Append(unit).Append('=').Append(service is null ? "off" : service.IsAdAvailable(unit) ? "ready" : "empty");
        return text.ToString();
    }
}
