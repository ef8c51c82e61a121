/*
 * Checks LocalAdFilter against the device currently entered, which the filter finds by itself
 * since it is constructed without arguments. The fixture enters a device with one installed
 * package; the last test enters another device on top of it.
 */
using Driftwell.Device;
using Driftwell.Device.Activity;
using Velmora.CrossPromo;

namespace Velmora.Tests.CrossPromo;

/// <summary>The device's filter: an app the device profile lists as installed is refused, through the activity's package manager.</summary>
public sealed class LocalAdFilterTests : IDisposable
{
    private readonly DesktopDevice _device = new();
    private readonly IDisposable _entered;

    public LocalAdFilterTests()
    {
        _entered = DesktopDevice.Enter(_device);
        _device.Shared(() => new InstalledApps { Packages = new HashSet<string>(["com.kestrova.reefrescue"]) });
    }

    public void Dispose()
    {
        // The device is left before it is disposed, so a disposed device is never the entered one.
        _entered.Dispose();
        _device.Dispose();
    }

    [Theory]
    [InlineData("com.kestrova.reefrescue", false)]
    [InlineData("com.kestrova.tidetangle", true)]
    [InlineData("", true)]
    public void AnInstalledAppIsRefused_EveryOtherAccepted(string package, bool shown) =>
        Assert.Equal(shown, new LocalAdFilter().CanShowAd(new AdFilterArgs(package, package, "", "", "name")));

    [Fact]
    public void AQueryThatFails_CountsAsNotInstalled()
    {
        // The registry is empty, so the package query fails. The package is the one refused above;
        // here it is accepted.
        using var bare = new DesktopDevice(registry: new Driftwell.Device.Java.JavaRegistry());
        using var _ = DesktopDevice.Enter(bare);

        Assert.True(new LocalAdFilter().CanShowAd(new AdFilterArgs("com.kestrova.reefrescue", "", "", "", "")));
    }
}
