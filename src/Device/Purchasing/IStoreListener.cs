namespace Driftwell.Device.Purchasing;

/// <summary>Who the store hands purchases to; called on the main thread.</summary>
public interface IStoreListener
{
    /// <summary>A purchase to deliver; the store offers it again at each start until it is acknowledged.</summary>
    void ProcessPurchase(StorePurchase purchase);

    /// <summary>The store's extension for deferred purchases: one waits for approval and is not to be delivered yet.</summary>
    void OnDeferredPurchase(StorePurchase purchase);
}
