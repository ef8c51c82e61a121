/*
 * Calls the Java class named by AudienceNetworkAdSettings.JavaName over the bridge and then reads
 * what the device kept through the static DataProcessingOptions. One test passes an array made by
 * Java reflection, the other a null array that must be refused.
 */
using Driftwell.Device.AudienceNetwork;
using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Mediation;

public sealed class AudienceNetworkAdSettingsTests
{
    [Fact]
    public void DataProcessingOptions_SetWithAnArrayOfTheReflectionFactory_AreKeptByTheDevice()
    {
        using var device = new DesktopDevice();
        using var stringClass = new JavaClass(device, "java.lang.String");
        using var arrays = new JavaClass(device, "java.lang.reflect.Array");
        // A length of 0 makes an empty String array held as a JavaObject, so the setter has to
        // accept such a handle.
        using var empty = arrays.CallStatic<JavaObject>("newInstance", stringClass, 0);
        using var settings = new JavaClass(device, AudienceNetworkAdSettings.JavaName);

        settings.CallStatic("setDataProcessingOptions", empty, 0, 0);

        var set = AudienceNetworkAdSettings.DataProcessingOptions(device);
        // An empty array still counts as set; the getter returns null only when nothing was
        // stored, as the test below shows.
        Assert.NotNull(set);
        Assert.Empty(set.Options);
        Assert.Equal((0, 0), (set.Country, set.State));
        Assert.Single(device.CallLog.CallsTo("setDataProcessingOptions"));
    }

    [Fact]
    public void ANullArray_FailsAsJavaWould()
    {
        using var device = new DesktopDevice();
        using var settings = new JavaClass(device, AudienceNetworkAdSettings.JavaName);

        var failure = Assert.Throws<JavaException>(() => settings.CallStatic("setDataProcessingOptions", (object?)null, 0, 0));

        Assert.Equal("java.lang.NullPointerException", failure.JavaExceptionClass);
        // The failed call must not leave a half-made setting behind.
        Assert.Null(AudienceNetworkAdSettings.DataProcessingOptions(device));
    }
}
