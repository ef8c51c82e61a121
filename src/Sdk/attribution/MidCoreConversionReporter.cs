/*
 * Overrides the three reports with empty bodies and holds one static price table, empty until
 * SetBasePrices replaces it.
 */
namespace Kestrova.HyperCasual;

/// <summary>The mid-core games' reporter: it reports nothing itself and keeps the base prices table.</summary>
public sealed class MidCoreConversionReporter : ConversionReporter
{
    private static Dictionary<string, float> basePrices = new(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, float> BasePrices => basePrices;

    public override void UpdateConversionValue(float lifetimeRevenue) { }

    public override void IapPurchased(string purchaseId) { }

    public override void SubscriptionPurchased(string subscriptionId) { }

    /// <summary>
    /// Copies the prices under ordinal keys, so later changes to the caller's dictionary do not
    /// show; null throws and leaves the old table.
    /// </summary>
    public static void SetBasePrices(Dictionary<string, float> prices) =>
        basePrices = new Dictionary<string, float>(prices ?? throw new ArgumentNullException(nameof(prices)), StringComparer.Ordinal);
}
