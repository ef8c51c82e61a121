using Velmora;

namespace Kestrova.HyperCasual;

/// <summary>
/// Completed purchases: subscriptions to the subscription reporter, the rest to the attribution
/// provider, queued until it exists and then reported oldest first.
/// </summary>
public sealed partial class TAMSU
{
    internal static readonly Queue<PurchaseEventArgs> purchaseQueue = new();

    /// <summary>Purchases reported before the attribution provider existed, oldest first.</summary>
    public static int QueuedPurchases => purchaseQueue.Count;

    /// <param name="purchaseEventArgs">The completed purchase.</param>
    /// <param name="extensions">The store's extensions; a purchase it reports as deferred is not paid yet and is not reported.</param>
    /// <param name="restoringInapps">Has no effect.</param>
    public static void TrackPurchase(PurchaseEventArgs purchaseEventArgs, IStoreExtensions? extensions, bool restoringInapps)
    {
        ArgumentNullException.ThrowIfNull(purchaseEventArgs);
        _ = restoringInapps;
        var product = purchaseEventArgs.purchasedProduct;
        if (extensions is not null && extensions.IsPurchasedProductDeferred(product)) return;
        if (Instance is not { } facade) return;
        if (GetParameter(SubscriptionReporter.EnabledKey) != "FALSE" && product.type == ProductType.Subscription)
        {
            if (facade.subscriptionReporter is { } reporter)
            {
                reporter.TrackSubscription(purchaseEventArgs);
                ConversionReporter.Instance?.SubscriptionPurchased(product.storeSpecificId);
                return;
            }
            // Tracking was off when the run started: the attribution provider reports it rather than nobody.
            Log.Warning("TAMSU :: subscription tracking was off at start; the subscription " + product.storeSpecificId + " goes to the attribution provider");
        }
        if (facade.appsFlyer is { } provider) provider.TrackAndVerifyPurchase(purchaseEventArgs);
        else purchaseQueue.Enqueue(purchaseEventArgs);
    }

    public static void TrackTenjinPurchase(PurchaseEventArgs purchaseEventArgs) => TrackPurchase(purchaseEventArgs, null, false);
}
