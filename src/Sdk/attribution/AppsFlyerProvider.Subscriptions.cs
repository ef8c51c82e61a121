using System.Globalization;
using Velmora;
using Velmora.Utility;

namespace Kestrova.HyperCasual;

public sealed partial class AppsFlyerProvider
{
    public const string SubscriptionMarkerPrefix = "SUB_";
    public const string SubscribeEvent = "af_subscribe";

    /// <summary>Reports a subscription as an in-app event, once per transaction; its first report for a product says it is no renewal.</summary>
    public void TrackSubscription(PurchaseEventArgs purchaseEventArgs)
    {
        ArgumentNullException.ThrowIfNull(purchaseEventArgs);
        if (ReportingDisabled()) return;
        var product = purchaseEventArgs.purchasedProduct;
        var values = new Dictionary<string, string>
        {
            ["af_revenue"] = product.localizedPrice.ToString(CultureInfo.InvariantCulture),
            ["af_currency"] = product.isoCurrencyCode,
            ["af_content_id"] = product.storeSpecificId,
        };
        var marker = SubscriptionMarkerPrefix + product.storeSpecificId;
        if (!Engine.Prefs.HasKey(marker))
        {
            values["renewal"] = "false";
            _ = Engine.Prefs.SetInt(marker, 1);
        }
        else
        {
            values["renewal"] = "true";
        }
        AppsFlyer.sendEvent(SubscribeEvent, values);
        // Recorded like a validated purchase: the store offers it again until it is acknowledged, and
        // a second report of the same transaction would count a renewal that never happened.
        RecordPurchase(purchaseEventArgs);
        ConversionReporter.Instance?.SubscriptionPurchased(product.storeSpecificId);
    }

    /// <summary>Tells the SDK which versions of the SDK stack this build runs.</summary>
    public void SendAdditionalData()
    {
        try
        {
            var data = new Dictionary<string, string>
            {
                ["tamsu"] = TAMSUVersion.Version + " " + (ReflectionUtility.GetType("Kestrova.HyperCasual.IronSourceProvider") is not null ? "IS" : "AL"),
                ["iap"] = V("inapp_purchases") + "," + V("inapp_purchases") + "," + V("inapp_purchases_android_gp"),
                ["cp"] = V("decoreator_cross_promotion") + "," + V("cross_promo_nimb"),
                ["ads"] = V("advertisements"),
                ["med"] = MediationSdkVersion.Read(),
            };
            AppsFlyer.setAdditionalData(data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("AppsFlyerProvider :: SendAdditionalData Problem with ");
            Log.ErrorFormat("Error while sending AppsFlyer Additional Metadata.\n{0}\n{1}", e.Message, e.StackTrace ?? "");
        }
    }

    /// <summary>A module's version: the text before the first "/" of its entry, or "" when there is none.</summary>
    internal static string V(string key)
    {
        if (!HCCoreModules.Modules.TryGetValue(key, out var entry)) return "";
        var cut = entry.IndexOf('/', StringComparison.Ordinal);
        return cut < 0 ? entry : entry[..cut];
    }
}
