using System.Text.Json.Nodes;
using Driftwell.Device.Attribution;
using Driftwell.Device.Journal;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Device.Purchasing;
using Driftwell.Engine.Tests.Platform.Raylib;
using Kestrova.HyperCasual;
using Velmora;
using Velmora.Consent;

namespace Driftwell.App.Tests.Window;

/// <summary>
/// The test purchase key in the game's window: B, held as a finger holds it, buys one coin pack, which
/// the attribution SDK validates and journals once, the SDK records and the store is told was delivered.
/// </summary>
[Collection(AppWindowCollection.Name)]
public sealed class PurchaseWindowTests
{
    private static List<string> ValidatedOrders(AppWindow window)
    {
        var journal = AttributionLib.For(window.Device).Journal;
        Assert.True(journal.Flush(TimeSpan.FromSeconds(10)), "the attribution journal did not write in time");
        return JournalLines.Read(journal.Path!)
            .Select(l => JsonNode.Parse(l)!)
            .Where(l => (string?)l["kind"] == "validatedPurchase")
            .Select(l => (string)l["orderId"]!)
            .ToList();
    }

    [WindowFact]
    public void TheBKey_BuysOneCoinPack_ThatReachesTheAttributionJournalOnce_AndIsAcknowledged()
    {
        using var window = new AppWindow();
        var popup = PrivacyPopupModel.For(window.Device);
        window.FramesUntil(() => popup.Screen?.Root is not null, "the privacy popup coming up");
        window.Click(popup.Screen!.PointOf(PrivacyPopupModel.AcceptControl)!.Value);
        window.FramesUntil(() => Core.GetService<IConsentService>()!.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Granted
            && TAMSU.Instance?.AppsFlyer is not null, "the attribution provider starting once the popup was accepted");
        var store = DesktopStore.For(window.Device);
        Assert.Empty(store.Purchases);

        window.PressKey('b');
        var purchase = Assert.Single(store.Purchases);
        Assert.Equal(PurchaseHandoff.TestProduct, purchase.ProductId);
        // The SDK answers after the device's delay (a second by default); the store hears of it once the record is saved.
        window.SecondsUntil(() => Assert.Single(store.Purchases).Acknowledged, 15, "the purchase being validated, recorded and acknowledged");
        // Later frames (and the key's release) buy and report nothing more.
        var settled = window.Engine.Time.RealtimeSinceStartup + 2f;
        while (window.Engine.Time.RealtimeSinceStartup < settled) window.Engine.RunFrame();

        Assert.Single(store.Purchases);

        Assert.Equal([purchase.TransactionId], ValidatedOrders(window));
        Assert.True(TAMSU.Instance!.AppsFlyer!.IsReported(PurchaseHandoff.ToProduct(purchase)));
        Assert.Single(window.Lines, l => l.StartsWith("didFinishValidateReceipt: {\"status\":\"validated\"", StringComparison.Ordinal));
    }
}
