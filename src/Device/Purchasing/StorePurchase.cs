namespace Driftwell.Device.Purchasing;

/// <summary>
/// One purchase as the store keeps it. <see cref="Receipt"/> is the store's format: a JSON object whose
/// "Payload" is a JSON text with "json" (the purchase data: "orderId", "productId", "purchaseTime" in
/// milliseconds since 1970 UTC, "purchaseToken", ...) and "signature" (of that data, by the store's key).
/// </summary>
public sealed record StorePurchase(
    string TransactionId,
    string ProductId,
    int ProductType,
    decimal Price,
    string Currency,
    long PurchaseTimeMs,
    string Receipt,
    bool Pending,
    bool Acknowledged);
