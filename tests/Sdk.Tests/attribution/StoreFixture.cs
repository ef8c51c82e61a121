using System.Text.Json.Nodes;
using Driftwell.Device.Attribution;
using Driftwell.Device.Purchasing;
using Microsoft.Extensions.Time.Testing;

namespace Kestrova.HyperCasual.Tests.Attribution;

/// <summary>The desktop store of a scope on a clock of the test's, and its purchases as the SDK receives them.</summary>
internal sealed class StoreFixture
{
    public const string Coins = "com.driftwell.game.coins_small";
    public const string Pass = "com.driftwell.game.captain_pass";

    public StoreFixture(SdkScope scope)
    {
        Scope = scope;
        Store = new DesktopStore(scope.Device, Clock);
    }

    public SdkScope Scope { get; }

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));

    public DesktopStore Store { get; }

    public PurchaseEventArgs Buy(string productId = Coins) => Args(Store.Purchase(productId)!);

    public static PurchaseEventArgs Args(StorePurchase purchase, string? receipt = null) => new(new PurchasedProduct(
        (ProductType)purchase.ProductType, purchase.ProductId, purchase.TransactionId, receipt ?? purchase.Receipt, purchase.Price, purchase.Currency));

    /// <summary>The purchase with its data changed after signing (the price in the data, say): its signature no longer fits.</summary>
    public static PurchaseEventArgs Tampered(PurchaseEventArgs purchase)
    {
        var receipt = JsonNode.Parse(purchase.purchasedProduct.receipt)!.AsObject();
        var payload = JsonNode.Parse((string)receipt["Payload"]!)!.AsObject();
        payload["json"] = ((string)payload["json"]!).Replace("coins_small", "coins_large", StringComparison.Ordinal);
        receipt["Payload"] = payload.ToJsonString();
        return purchase with { purchasedProduct = purchase.purchasedProduct with { receipt = receipt.ToJsonString() } };
    }

    /// <summary>The attribution journal's lines of one kind.</summary>
    public static List<JsonObject> Journal(SdkScope scope, string kind)
    {
        var journal = AttributionLib.For(scope.Device).Journal;
        SdkScope.Written(journal);
        var lines = Driftwell.Device.Journal.JournalLines.Read(journal.Path!).ToList();
        return lines.Select(l => JsonNode.Parse(l)!.AsObject()).Where(o => (string?)o["kind"] == kind).ToList();
    }
}
