using Driftwell.Device.Purchasing;
using Driftwell.Engine;
using Kestrova.HyperCasual;

namespace Driftwell.App;

/// <summary>
/// The desktop store's listener: each completed purchase goes to the facade's <c>TrackPurchase</c>, as a
/// phone's purchasing library hands it over. A purchase waits here until the attribution provider exists; the
/// store is told it was delivered only once the provider has recorded it ("AB_PUR_TAMSU", or a
/// subscription's marker) and the stored preferences have it on the disk, so a crash before that
/// gets it offered again at the next start, and the provider's record keeps it from being reported twice.
/// Deferred purchases are not handed over: they are not paid yet. The B key buys a coin pack.
/// </summary>
internal sealed class PurchaseHandoff : Behaviour, IStoreListener
{
    public const string ObjectName = "sdkPurchaseHandoff";
    public const string TestProduct = "com.driftwell.game.coins_small";

    private readonly Queue<StorePurchase> _waiting = new();
    private readonly List<(StorePurchase Purchase, PurchasedProduct Product)> _handed = new();
    private readonly List<(StorePurchase Purchase, Task<bool> Saved)> _saving = new();
    private DesktopStore? _store;

    public static PurchaseHandoff Create(GameEngine engine, DesktopStore store)
    {
        var root = engine.CreateObject(ObjectName);
        engine.DontDestroyOnLoad(root);
        var handoff = root.AddComponent<PurchaseHandoff>();
        handoff._store = store;
        store.Initialize(handoff);
        return handoff;
    }

    public void ProcessPurchase(StorePurchase purchase) => _waiting.Enqueue(purchase);

    public void OnDeferredPurchase(StorePurchase purchase) =>
        Engine.Log.Info($"Purchase {purchase.TransactionId} of {purchase.ProductId} is waiting for approval; it is handed over when it completes.");

    protected override void Update()
    {
        if (Engine.Input.LetterKeyPressed('B')) _store!.Purchase(TestProduct);
        if (_waiting.Count > 0 && TAMSU.Instance?.AppsFlyer is { } provider)
        {
            while (_waiting.TryDequeue(out var purchase))
            {
                var product = ToProduct(purchase);
                TAMSU.TrackPurchase(new PurchaseEventArgs(product), null, false);
                _handed.Add((purchase, product));
            }
        }
        if (_handed.Count > 0) SaveReported();
        if (_saving.Count > 0) AcknowledgeSaved();
    }

    private void SaveReported()
    {
        if (TAMSU.Instance?.AppsFlyer is not { } provider) return;
        for (var i = _handed.Count - 1; i >= 0; i--)
        {
            var product = _handed[i].Product;
            var held = product.type == ProductType.Subscription && TAMSU.Instance?.Subscriptions is { } reporter && reporter.Holds(product.transactionID);
            if (!held && !provider.IsReported(product)) continue;
            // The checkpoint comes after the provider's write: done, the record is on the disk.
            _saving.Add((_handed[i].Purchase, Engine.Prefs.Save()));
            _handed.RemoveAt(i);
        }
    }

    private void AcknowledgeSaved()
    {
        for (var i = _saving.Count - 1; i >= 0; i--)
        {
            var (purchase, saved) = _saving[i];
            if (!saved.IsCompleted) continue;
            _saving.RemoveAt(i);
            if (saved.IsCompletedSuccessfully && saved.Result) _store!.Acknowledge(purchase.TransactionId);
            else Engine.Log.Warning($"Purchase {purchase.TransactionId} stays unacknowledged: its record could not be saved; the store offers it again at the next start.");
        }
    }

    internal static PurchasedProduct ToProduct(StorePurchase purchase) => new(
        (ProductType)purchase.ProductType, purchase.ProductId, purchase.TransactionId, purchase.Receipt, purchase.Price, purchase.Currency);
}
