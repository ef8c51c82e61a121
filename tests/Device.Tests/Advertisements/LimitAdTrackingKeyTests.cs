/*
 * Drives the L key through real engine frames and checks that the device's limit-ad-tracking
 * setting and the answers of two listeners change together. The key handler is installed on the
 * device before any frame runs. Each step then goes through Frame, which presses a key, runs one
 * engine frame and waits for the Java thread, so the answers are in before they are read.
 */
using Driftwell.Device.Advertisements;
using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Advertisements;

/// <summary>The window's L key: the device's limit-ad-tracking switch, flipped while the game runs, heard by every listener.</summary>
public sealed class LimitAdTrackingKeyTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly DesktopDevice _device;

    public LimitAdTrackingKeyTests()
    {
        _device = new DesktopDevice(_engine.Engine);
        LimitAdTrackingKey.Install(_device);
    }

    public void Dispose()
    {
        // The device was built on the engine, so it goes first.
        _device.Dispose();
        _engine.Dispose();
    }

    private void Frame(char? key = null)
    {
        if (key is { } k) _engine.Backend.PressLetterKey(k);
        _engine.Engine.RunFrame();
        Assert.True(_device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void EachPressOfL_FlipsTheSwitchOnce_AndEveryListenerSoFarHearsTheNewSetting()
    {
        using var type = new JavaClass(_device, NativeAdvertisements.JavaName);
        using var library = type.CallStatic<JavaObject>("getInstance");
        var first = new RecordingListener("first");
        var second = new RecordingListener("second");
        foreach (var listener in new[] { first, second })
        {
            library.Call("setHostProxyListener", listener);
            library.Call("determineAdvertisingInfo");
        }
        Frame();

        // Other keys, and frames without a press, leave it alone.
        Frame('m');
        Frame();
        Assert.False(AdvertisingSettings.For(_device).LimitAdTracking);
        Assert.Single(first.Answers);

        foreach (var (key, limited) in new[] { ('L', true), ('l', false) })
        {
            Frame(key);
            // A frame without a key follows each press: if one press counted in more than one
            // frame, the switch would flip back here.
            Frame();
            Assert.Equal(limited, AdvertisingSettings.For(_device).LimitAdTracking);
            foreach (var listener in new[] { first, second })
            {
                var answer = listener.Answers.Last();
                Assert.Equal(limited, answer.Limited);
                // Comparing the two booleans checks both directions: the zero identifier when
                // limited, and some other one when not.
                Assert.Equal(limited, answer.Id == NativeAdvertisements.ZeroIdentifier);
            }
        }
        // One answer to the listener's own request plus one for each of the two flips makes three;
        // the second listener's request adds none to the first.
        Assert.Equal(3, first.Answers.Count);
        Assert.Equal(3, second.Answers.Count);
        Assert.Single(_engine.Lines, l => l.Message == "Device: limit ad tracking turned on (L key).");
    }
}
