namespace Kestrova.HyperCasual;

/// <summary>
/// A purchase as the in-app purchasing library reports it. <see cref="receipt"/> is a JSON object whose
/// "Payload" is a JSON text with "json" (the store's purchase data, itself a JSON text) and "signature".
/// </summary>
public sealed record PurchasedProduct(
    ProductType type,
    string storeSpecificId,
    string transactionID,
    string receipt,
    decimal localizedPrice,
    string isoCurrencyCode);
