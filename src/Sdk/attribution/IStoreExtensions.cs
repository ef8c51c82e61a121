namespace Kestrova.HyperCasual;

/// <summary>What the purchase reporting asks of the in-app purchasing library's store extensions.</summary>
public interface IStoreExtensions
{
    /// <summary>Whether the store holds the product's purchase as deferred (pending, not paid yet).</summary>
    bool IsPurchasedProductDeferred(PurchasedProduct product);
}
