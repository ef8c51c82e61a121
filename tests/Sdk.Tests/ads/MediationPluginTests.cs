/*
 * Tests how MediationSdk turns JSON messages, sent by name to its receiver object, into typed
 * callbacks for each ad format. A test makes a plug-in on the rig's engine, subscribes to a
 * callback, sends a message and runs one frame before checking what was heard and logged.
 * Unreadable messages must end as warnings, and a handler's exception as an error.
 */
using Driftwell.Device.Mediation;
using Driftwell.Engine;
using DeviceAdInfo = Driftwell.Device.Mediation.AdInfo;

namespace Kestrova.HyperCasual.Tests.ads;

/// <summary>The mediation plug-in's receiver, fed the messages the SDK's Java side sends.</summary>
[Collection(SdkCollection.Name)]
public sealed class MediationPluginTests
{
    /// <summary>
    /// Pairs a message with a piece of the warning it must cause. The rows fail at different
    /// stages: parsing, object shape, event name, format, revenue and length. The reward row uses a
    /// known event with a format that has no such callback. The last row is valid JSON and is
    /// turned down for its 20,000 characters of padding alone.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "not json", "not JSON" },
        { "[1]", "not a JSON object" },
        { "{\"format\":\"Interstitial\"}", "no event name" },
        { "{\"name\":\"OnAdLoadedEvent\",\"format\":\"Video\",\"networkName\":\"n\",\"revenue\":\"1\"}", "is not one it knows" },
        { "{\"name\":\"OnAdLoadedEvent\",\"format\":\"Interstitial\",\"networkName\":\"n\",\"revenue\":\"lots\"}", "is not a number" },
        { "{\"name\":\"OnAdExplodedEvent\",\"format\":\"Interstitial\"}", "is not one it knows" },
        { "{\"name\":\"OnAdReceivedRewardEvent\",\"format\":\"Interstitial\",\"networkName\":\"n\",\"revenue\":\"1\"}", "is not one it knows" },
        { "{\"name\":\"OnAdLoadedEvent\",\"format\":\"Interstitial\",\"pad\":\"" + new string('x', 20_000) + "\"}", "longer than a callback can be" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AMessageTheReceiverCannotRead_IsLoggedAndDropped(string message, string why)
    {
        using var rig = new ProviderRig();
        using var plugin = new MediationSdk(rig.Engine);
        var heard = 0;
        plugin.Callbacks.Interstitial.OnAdLoadedEvent += (_, _) => heard++;
        rig.Engine.SendMessageToObject(MediationSdk.ReceiverName, MediationSdk.ReceiverMethod, message);
        rig.Frames(1);

        Assert.Equal(0, heard);
        // Matching the reason, and not just the level, proves the message was dropped by the
        // intended check.
        Assert.Contains(rig.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void WhatTheDeviceSends_IsReadBackWhole_ARevenueThatIsNotANumberIncluded()
    {
        using var rig = new ProviderRig();
        using var plugin = new MediationSdk(rig.Engine);
        var heard = new List<AdInfo>();
        plugin.Callbacks.Rewarded.OnAdRevenuePaidEvent += (_, ad) => heard.Add(ad);
        // JSON has no literal for NaN, so this value tests the text form of the revenue, from
        // ToJson through to the handler. Unlike "lots" above, it must be accepted as a number.
        var sent = new MediationEvent(MediationEvent.RevenuePaid, "u", new DeviceAdInfo("u", AdFormat.Rewarded, "Gull Media", "shop", double.NaN));
        rig.Engine.SendMessageToObject(MediationSdk.ReceiverName, MediationSdk.ReceiverMethod, sent.ToJson());
        rig.Frames(1);

        var ad = Assert.Single(heard);
        Assert.Equal(("u", "Gull Media", "shop"), (ad.AdUnitIdentifier, ad.NetworkName, ad.Placement));
        Assert.True(double.IsNaN(ad.Revenue));
    }

    [Fact]
    public void AHandlerThatThrows_IsLogged_AndTheOthersStillHearTheCallback()
    {
        using var rig = new ProviderRig();
        using var plugin = new MediationSdk(rig.Engine);
        // The throwing handler is subscribed first on purpose. A plain multicast invoke would stop
        // at its exception and never reach the counting handler, so a count of 1 shows that
        // handlers are called separately.
        plugin.Callbacks.Interstitial.OnAdHiddenEvent += (_, _) => throw new InvalidOperationException("handler broke");
        var heard = 0;
        plugin.Callbacks.Interstitial.OnAdHiddenEvent += (_, _) => heard++;
        var sent = new MediationEvent(MediationEvent.Hidden, "u", new DeviceAdInfo("u", AdFormat.Interstitial, "n", "p", 0.1));
        rig.Engine.SendMessageToObject(MediationSdk.ReceiverName, MediationSdk.ReceiverMethod, sent.ToJson());
        rig.Frames(1);

        Assert.Equal(1, heard);
        Assert.Contains(rig.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("handler broke", StringComparison.Ordinal));
    }
}
