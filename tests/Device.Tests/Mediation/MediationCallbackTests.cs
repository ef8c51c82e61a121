/*
 * Sends callback messages straight to the receiver object, without a call into the Java SDK, to
 * check how they are read and passed on. After a message one frame is run, and the outcome is then
 * looked for in the recorded events, the ad information or the log lines. The SDK is not
 * initialized in these tests, so no start-up event mixes with the results.
 */
using Driftwell.Device.Mediation;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.Mediation;

public sealed class MediationCallbackTests
{
    /// <summary>
    /// The second value is a piece of the reason expected in the log. Revenue travels as text, so
    /// "1" is readable and "lots" is not. The last row has a known event name but is refused like
    /// an invented one, because a reward does not go with the interstitial format.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "not json", "not JSON" },
        { "[1]", "not a JSON object" },
        { "{\"format\":\"Interstitial\"}", "no event name" },
        { "{\"name\":\"OnAdLoadedEvent\",\"format\":\"Video\"}", "unknown ad format" },
        { "{\"name\":\"OnAdLoadedEvent\",\"format\":\"Interstitial\",\"networkName\":\"n\",\"revenue\":\"lots\"}", "is not a number" },
        { "{\"name\":\"OnAdExplodedEvent\",\"format\":\"Interstitial\"}", "is not one it knows" },
        { "{\"name\":\"OnAdReceivedRewardEvent\",\"format\":\"Interstitial\",\"networkName\":\"n\",\"revenue\":\"1\"}", "is not one it knows" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AMessageTheReceiverCannotRead_IsLoggedAndDropped(string message, string why)
    {
        using var d = new MediationDevice();
        d.Engine.SendMessageToObject(MediationModel.ReceiverName, MediationModel.ReceiverMethod, message);
        d.Frames(1);

        Assert.Empty(d.Events);
        Assert.Contains(d.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void ARevenueThatIsNotANumberOfDollars_CrossesAsItWasPaid()
    {
        using var d = new MediationDevice();
        // JSON has no number for NaN, so it can only cross as text, and the receiver must turn
        // that text back into NaN instead of refusing it or making it zero.
        var e = new MediationEvent(MediationEvent.RevenuePaid, "u", new AdInfo("u", AdFormat.Rewarded, "n", "p", double.NaN));
        d.Engine.SendMessageToObject(MediationModel.ReceiverName, MediationModel.ReceiverMethod, e.ToJson());
        d.Frames(1);

        Assert.Equal(["Revenue rewarded u"], d.Events);
        Assert.True(double.IsNaN(d.Ads.Single().Revenue));
    }

    [Fact]
    public void AHandlerThatThrows_IsLogged_AndTheOthersStillHearTheCallback()
    {
        using var d = new MediationDevice();
        d.Sdk.Callbacks.Interstitial.OnAdHiddenEvent += (_, _) => throw new InvalidOperationException("handler broke");
        var heard = 0;
        // Added after the throwing handler on purpose: a plain multicast call would stop at the
        // first exception and leave the count at 0, so the handlers have to be called one by one.
        d.Sdk.Callbacks.Interstitial.OnAdHiddenEvent += (_, _) => heard++;
        var e = new MediationEvent(MediationEvent.Hidden, "u", new AdInfo("u", AdFormat.Interstitial, "n", "p", 0.1));
        d.Engine.SendMessageToObject(MediationModel.ReceiverName, MediationModel.ReceiverMethod, e.ToJson());
        d.Frames(1);

        Assert.Equal(1, heard);
        Assert.Contains(d.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("handler broke", StringComparison.Ordinal));
    }
}
