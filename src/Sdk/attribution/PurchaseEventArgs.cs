namespace Kestrova.HyperCasual;

/// <summary>What the in-app purchasing library hands over for one processed purchase.</summary>
public sealed record PurchaseEventArgs(PurchasedProduct purchasedProduct);
