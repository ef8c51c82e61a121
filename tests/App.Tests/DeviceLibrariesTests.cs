using Driftwell.Device;
using Driftwell.Device.RemoteConfig;

namespace Driftwell.App.Tests;

/// <summary>Where the device's remote configuration comes from: what --remote-config names, else the publisher service, else offline the shipped document.</summary>
public sealed class DeviceLibrariesTests
{
    public static TheoryData<string?, string?, string> Sources => new()
    {
        // --remote-config, --publisher, the source the library fetches from ("<shipped>" for the document beside the program)
        { null, null, "http://127.0.0.1:5080/remote-config" },
        { null, "http://127.0.0.1:6111", "http://127.0.0.1:6111/remote-config" },
        { null, "off", "<shipped>" },
        { "http://127.0.0.1:7000/rc.json", null, "http://127.0.0.1:7000/rc.json" },
        { "rc.json", "off", Path.GetFullPath("rc.json") },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void RemoteConfigSource_FollowsTheCommandLine_ThenThePublisherService_ThenTheShippedDocument(string? remoteConfig, string? publisherChoice, string expected)
    {
        using var test = new TestEngine();
        using var device = new DesktopDevice(test.Engine);
        // An external address (or off) starts nothing; the default would start the embedded service, which this
        // test names by its address only.
        var publisher = EmbeddedPublisher.Start(publisherChoice ?? "http://127.0.0.1:5080", replay: false, test.Root, test.Engine.Log);

        DeviceLibraries.Configure(device, Path.Combine(test.Root, "device"), remoteConfig, publisher);

        var settings = RemoteConfigSettings.For(device);
        Assert.Equal(expected == "<shipped>" ? DeviceLibraries.ShippedRemoteConfigPath : expected, settings.Source);
        // Only the publisher service is waited for; a source named on the command line is read as it is.
        Assert.Equal(remoteConfig is null, settings.SourceReady is not null);
    }
}
