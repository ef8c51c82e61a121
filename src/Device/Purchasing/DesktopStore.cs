using System.Globalization;
using System.Text.Json.Nodes;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Attribution;
using Driftwell.Device.Profile;

namespace Driftwell.Device.Purchasing;

/// <summary>
/// The desktop's in-app purchasing facility: a catalog, purchases with receipts in the store's format
/// signed by the store's key (the device profile's "storePrivateKey"), deferred purchases when the
/// profile says "deferPurchases", restores with their original dates, and a record in the device's
/// folder. A purchase is offered to the listener until it is acknowledged, again at every start.
/// Main thread only.
/// </summary>
public sealed class DesktopStore
{
    private readonly DesktopDevice _device;
    private readonly TimeProvider _clock;
    private readonly StoreLedger _ledger;
    private List<StorePurchase>? _purchases;
    private IStoreListener? _listener;
    private Random? _random;

    public DesktopStore(DesktopDevice device, TimeProvider? clock = null)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _clock = clock ?? TimeProvider.System;
        _ledger = new StoreLedger(AdvertisingSettings.For(device).Folder, m => device.Log.Warning(m));
    }

    public static DesktopStore For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new DesktopStore(device));
    }

    public IReadOnlyList<StoreProduct> Catalog => StoreProduct.DefaultCatalog;

    /// <summary>Every purchase the store keeps, oldest first.</summary>
    public IReadOnlyList<StorePurchase> Purchases => Ledger().ToArray();

    /// <summary>Sets the listener and offers it every purchase not acknowledged yet (those of earlier runs first).</summary>
    public void Initialize(IStoreListener listener)
    {
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        foreach (var purchase in Ledger().Where(p => !p.Acknowledged && !p.Pending).ToArray()) listener.ProcessPurchase(purchase);
    }

    /// <summary>Buys one of <paramref name="productId"/>; null (with a warning) for a product not in the catalog.</summary>
    public StorePurchase? Purchase(string productId)
    {
        var product = Catalog.FirstOrDefault(p => p.Id == productId);
        if (product is null)
        {
            _device.Log.Warning($"The store has no product '{productId}'; the products are {string.Join(", ", Catalog.Select(p => p.Id))}.");
            return null;
        }
        var purchase = Make(product, _clock.GetUtcNow().ToUnixTimeMilliseconds(), DeviceProfile.For(_device).DeferPurchases);
        Ledger().Add(purchase);
        _ledger.Save(Ledger());
        if (purchase.Pending) _listener?.OnDeferredPurchase(purchase);
        else _listener?.ProcessPurchase(purchase);
        return purchase;
    }

    /// <summary>The approval of a deferred purchase: it completes and is delivered.</summary>
    public bool ApproveDeferred(string transactionId)
    {
        var purchase = Replace(transactionId, p => p.Pending ? p with { Pending = false } : null);
        if (purchase is not null) _listener?.ProcessPurchase(purchase);
        return purchase is not null;
    }

    /// <summary>Offers again what the user owns (non-consumables and subscriptions), with their original dates.</summary>
    public void RestorePurchases()
    {
        foreach (var purchase in Ledger().Where(p => p.Acknowledged && p.ProductType != StoreProduct.Consumable).ToArray())
            _listener?.ProcessPurchase(purchase);
    }

    /// <summary>The purchase was delivered: the store stops offering it.</summary>
    public bool Acknowledge(string transactionId) => Replace(transactionId, p => p.Acknowledged ? null : p with { Acknowledged = true }) is not null;

    private StorePurchase? Replace(string transactionId, Func<StorePurchase, StorePurchase?> change)
    {
        var purchases = Ledger();
        var index = purchases.FindIndex(p => p.TransactionId == transactionId);
        if (index < 0 || change(purchases[index]) is not { } changed) return null;
        purchases[index] = changed;
        _ledger.Save(purchases);
        return changed;
    }

    private StorePurchase Make(StoreProduct product, long timeMs, bool pending)
    {
        // Drawn from the device's seed: a replay's order ids are the same every run.
        var random = _random ??= new Random(AdvertisingSettings.For(_device).Seed ^ Ledger().Count ^ 0x51A7E);
        var orderId = string.Create(CultureInfo.InvariantCulture,
            $"GPA.{random.Next(1000, 10000)}-{random.Next(1000, 10000)}-{random.Next(1000, 10000)}-{random.Next(10000, 100000)}");
        var token = Convert.ToHexStringLower(BitConverter.GetBytes(random.NextInt64())) + Convert.ToHexStringLower(BitConverter.GetBytes(random.NextInt64()));
        var data = new JsonObject
        {
            ["orderId"] = orderId,
            ["packageName"] = "com.driftwell.game",
            ["productId"] = product.Id,
            ["purchaseTime"] = timeMs,
            ["purchaseState"] = pending ? 4 : 0,
            ["purchaseToken"] = token,
            ["acknowledged"] = false,
        }.ToJsonString();
        var signature = ReceiptSignature.Sign(DeviceProfile.For(_device).StorePrivateKey, data, out var problem);
        if (signature is null) _device.Log.Warning($"The store cannot sign receipts: {problem}; this receipt carries no signature.");
        var payload = new JsonObject { ["json"] = data, ["signature"] = signature ?? "" }.ToJsonString();
        var receipt = new JsonObject { ["Store"] = "GooglePlay", ["TransactionID"] = orderId, ["Payload"] = payload }.ToJsonString();
        return new StorePurchase(orderId, product.Id, product.Type, product.Price, product.Currency, timeMs, receipt, pending, Acknowledged: false);
    }

    private List<StorePurchase> Ledger() => _purchases ??= _ledger.Load();
}
