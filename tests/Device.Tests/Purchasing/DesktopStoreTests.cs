/*
 * Checks the desktop store's purchases: signed receipts, acknowledgement, deferral, restoring and
 * recovery from a record it cannot read. Run builds a new device and store over the test's folder,
 * so calling it twice in a test acts as a restart that sees the purchases kept there. The listener
 * collects what the store delivers or defers. Fixtures are kept in a list and disposed at the end,
 * so an earlier run can still be used after a later one starts.
 */
using System.Text.Json.Nodes;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Attribution;
using Driftwell.Device.Profile;
using Driftwell.Device.Purchasing;
using Driftwell.Device.Tests.Java;

namespace Driftwell.Device.Tests.Purchasing;

public sealed class DesktopStoreTests : IDisposable
{
    private const string Coins = "com.driftwell.game.coins_small";
    private const string NoAds = "com.driftwell.game.no_ads";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "driftwell-store-tests", Guid.NewGuid().ToString("N"));
    private readonly List<DeviceFixture> _fixtures = new();

    public void Dispose()
    {
        // Devices are disposed before the folder they work in is deleted.
        foreach (var fixture in _fixtures) fixture.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private sealed class Listener : IStoreListener
    {
        /// <summary>
        /// Delivered and deferred purchases are kept apart, so a test can tell which of the two
        /// callbacks the store chose.
        /// </summary>
        public List<StorePurchase> Delivered { get; } = new();
        public List<StorePurchase> Deferred { get; } = new();
        public void ProcessPurchase(StorePurchase purchase) => Delivered.Add(purchase);
        public void OnDeferredPurchase(StorePurchase purchase) => Deferred.Add(purchase);
    }

    /// <summary>A run of the device over the test's folder: its store with a listener.</summary>
    private (DesktopStore Store, Listener Listener, DeviceFixture Fixture) Run(DeviceProfile? profile = null)
    {
        var fixture = new DeviceFixture();
        _fixtures.Add(fixture);
        // The advertising settings are registered with the test's folder and seed before the
        // profile is applied and the store is made.
        fixture.Device.Shared(() => new AdvertisingSettings { Folder = _folder, Seed = 5 });
        (profile ?? DeviceProfile.Default).ApplyTo(fixture.Device, _folder, 5);
        var store = new DesktopStore(fixture.Device);
        var listener = new Listener();
        // Purchases left over from an earlier run are delivered during this call, so tests can
        // look at the listener as soon as Run returns.
        store.Initialize(listener);
        return (store, listener, fixture);
    }

    [Fact]
    public void APurchase_CarriesAReceiptSignedByTheStoresKey_InTheStoresFormat()
    {
        var (store, listener, _) = Run();
        var purchase = store.Purchase(Coins)!;

        // Delivery happens inside Purchase, with the same object that it returns.
        Assert.Same(purchase, Assert.Single(listener.Delivered));
        // The receipt is JSON within JSON: its "Payload" is a string holding an object, whose
        // "json" is again a string, with the order in it.
        var receipt = JsonNode.Parse(purchase.Receipt)!;
        var payload = JsonNode.Parse((string)receipt["Payload"]!)!;
        var data = (string)payload["json"]!;
        Assert.Equal(purchase.TransactionId, (string?)JsonNode.Parse(data)!["orderId"]);
        // The signature covers the exact text of "json", so it is checked against that string as
        // it came, not against a parsed and rewritten copy.
        Assert.True(ReceiptSignature.Verify(PublicKey(), data, (string)payload["signature"]!, out _));
        // A product the store does not know gives null, not an exception.
        Assert.Null(store.Purchase("com.driftwell.game.unknown"));
    }

    [Fact]
    public void WhatWasNotAcknowledged_IsOfferedAgainAtTheNextStart_WhatWasIsNot()
    {
        var (store, _, _) = Run();
        // The same product is bought twice, so only the transaction ID can tell the acknowledged
        // purchase from the other.
        var kept = store.Purchase(Coins)!;
        var done = store.Purchase(Coins)!;
        Assert.True(store.Acknowledge(done.TransactionId));
        // A second acknowledgement of the same transaction returns false.
        Assert.False(store.Acknowledge(done.TransactionId));

        var (_, next, _) = Run();

        Assert.Equal([kept.TransactionId], next.Delivered.Select(p => p.TransactionId));
    }

    [Fact]
    public void ADeferredPurchase_GoesToTheExtension_AndIsDeliveredOnlyWhenApproved()
    {
        var (store, listener, _) = Run(DeviceProfile.Default with { DeferPurchases = true });
        var purchase = store.Purchase(Coins)!;

        Assert.Empty(listener.Delivered);
        Assert.True(Assert.Single(listener.Deferred).Pending);
        // A restart with the default profile does not deliver it either: the pending state is kept
        // with the purchase.
        Assert.Empty(Run().Listener.Delivered);

        // Approval delivers through the listener of the store it was made on, and the purchase is
        // no longer pending.
        Assert.True(store.ApproveDeferred(purchase.TransactionId));
        Assert.False(Assert.Single(listener.Delivered).Pending);
    }

    [Fact]
    public void ARestore_OffersOwnedProductsAgain_WithTheirOriginalDates()
    {
        var (store, listener, _) = Run();
        var owned = store.Purchase(NoAds)!;
        var eaten = store.Purchase(Coins)!;
        store.Acknowledge(owned.TransactionId);
        store.Acknowledge(eaten.TransactionId);
        // Drops the two first deliveries, so whatever is in the list afterwards came from the
        // restore.
        listener.Delivered.Clear();

        store.RestorePurchases();

        // Both purchases were acknowledged, but only no_ads comes back. The coins were used up by
        // it and are not owned.
        var restored = Assert.Single(listener.Delivered);
        Assert.Equal(owned.TransactionId, restored.TransactionId);
        Assert.Equal(owned.PurchaseTimeMs, restored.PurchaseTimeMs);
        Assert.Equal(owned.Receipt, restored.Receipt);
    }

    /// <summary>
    /// Labels only; the test turns each into the file's content, which keeps the oversized text out
    /// of the test's name.
    /// </summary>
    public static TheoryData<string> UnreadableRecords => new()
    {
        "not JSON",
        "over the size cap",
    };

    [Theory]
    [MemberData(nameof(UnreadableRecords))]
    public void AnUnreadableRecord_IsSetAside_AndTheStoreStartsEmpty(string record)
    {
        Directory.CreateDirectory(_folder);
        // An oversized record is a valid JSON list: only its size makes it unreadable.
        var text = record == "not JSON" ? "{ broken" : "[" + new string(' ', Driftwell.Device.Purchasing.StoreLedger.MaxRecordBytes) + "]";
        // The spaces alone fill the cap, so the two brackets put the oversized record two bytes
        // over it.
        File.WriteAllText(Path.Combine(_folder, "purchases.json"), text);
        var (store, listener, fixture) = Run();

        Assert.Empty(listener.Delivered);
        Assert.Empty(store.Purchases);
        // The bad record is kept under another name, so starting empty does not destroy it.
        Assert.True(File.Exists(Path.Combine(_folder, "purchases.json.unreadable")));
        Assert.Contains(fixture.Lines, l => l.Message.Contains("cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Derives the public half from the store's default private key, so the receipt is checked
    /// against the key the store signs with by default. The result is Base64 of the
    /// SubjectPublicKeyInfo form.
    /// </summary>
    private static string PublicKey()
    {
        using var rsa = System.Security.Cryptography.RSA.Create();
        rsa.ImportPkcs8PrivateKey(Convert.FromBase64String(StoreKeys.DefaultPrivateKey), out _);
        return Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo());
    }
}
