/*
 * Reads the country code and system properties through the Java class DeviceNativeUtils, as a
 * caller of the bridge would. Each test applies a changed default profile to a fresh device, then
 * fetches the object in the static field "instance" and calls it.
 */
using Driftwell.Device.DeviceNative;
using Driftwell.Device.Java;
using Driftwell.Device.Profile;
using Driftwell.Device.Tests.Java;

namespace Driftwell.Device.Tests.DeviceNative;

public sealed class DeviceNativeUtilsTests
{
    /// <summary>
    /// The region part decides: "de_AT" gives AUT, while "de" has no region and gives an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("de_AT", "AUT")]
    [InlineData("en_US", "USA")]
    [InlineData("pt_BR", "BRA")]
    [InlineData("de", "")]
    public void TheCountry_IsTheLocalesInThreeLetters(string locale, string country)
    {
        using var fixture = new DeviceFixture();
        (DeviceProfile.Default with { Locale = locale }).ApplyTo(fixture.Device, null, 1);
        using var utils = new JavaClass(DeviceNativeUtils.JavaName);
        using var instance = utils.GetStatic<JavaObject>("instance")!;

        Assert.Equal(country, instance.Call<string>("getISOCountry"));
    }

    [Fact]
    public void SystemProperties_ComeFromTheProfile_AndAnUnknownOneIsEmpty()
    {
        using var fixture = new DeviceFixture();
        (DeviceProfile.Default with { DebugPurchase = "enabled" }).ApplyTo(fixture.Device, null, 1);
        // The handle names no device and so goes to the one the fixture entered, which must exist
        // first.
        using var utils = new JavaClass(DeviceNativeUtils.JavaName);
        using var instance = utils.GetStatic<JavaObject>("instance")!;

        Assert.Equal("enabled", instance.Call<string>("GetAndroidSystemProperty", "debug.purchase.tamsu"));
        Assert.Equal("", instance.Call<string>("GetAndroidSystemProperty", "ro.build.version"));
    }
}
