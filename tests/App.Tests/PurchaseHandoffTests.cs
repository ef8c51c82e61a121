using Driftwell.Device;
using Driftwell.Device.Profile;
using Driftwell.Device.Purchasing;

namespace Driftwell.App.Tests;

/// <summary>The app's hand-over of the store's purchases, before the attribution provider exists.</summary>
[Collection(AppRunCollection.Name)]
public sealed class PurchaseHandoffTests
{
    [Fact]
    public void TheBKey_BuysACoinPack_WhichWaitsUnacknowledgedUntilTheProviderTakesIt()
    {
        using var test = new TestEngine();
        using var device = new DesktopDevice(test.Engine);
        DeviceProfile.Default.ApplyTo(device, Path.Combine(test.Root, "device"), seed: 1);
        var store = new DesktopStore(device);
        PurchaseHandoff.Create(test.Engine, store);

        test.Frames(1);
        Assert.Empty(store.Purchases);
        test.Backend.PressLetterKey('B');
        test.Frames(3);

        var purchase = Assert.Single(store.Purchases);
        Assert.Equal(PurchaseHandoff.TestProduct, purchase.ProductId);
        // No facade runs on this engine: nothing recorded it, so the store keeps offering it.
        Assert.False(purchase.Acknowledged);
    }
}
