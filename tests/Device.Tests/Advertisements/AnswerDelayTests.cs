using Driftwell.Device.Advertisements;
using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Advertisements;

/// <summary>The library's answer delay: real seconds of the engine's clock, and in a replay still at fixed frames.</summary>
public sealed class AnswerDelayTests
{
    /// <summary>The frame (of 1/10 s each) at which the one listener got its answer, or null within 60 frames.</summary>
    private static int? AnsweredAtFrame(float delaySeconds, bool held)
    {
        using var engine = new TestEngine(frameDuration: 0.1f);
        using var device = new DesktopDevice(engine.Engine);
        device.Log.ToConsole = false;
        device.Shared(() => new AdvertisingSettings { Seed = 3, AnswerDelaySeconds = delaySeconds });
        if (held) device.JavaThread.HoldForFrames(engine.Engine, 2);
        using var type = new JavaClass(device, NativeAdvertisements.JavaName);
        using var library = type.CallStatic<JavaObject>("getInstance");
        var listener = new RecordingListener("consent");
        library.Call("setHostProxyListener", listener);
        library.Call("determineAdvertisingInfo");
        for (var frame = 1; frame <= 60; frame++)
        {
            engine.Engine.RunFrame();
            // Held work runs inside the frame; the Java thread's is waited for.
            if (!held) Assert.True(device.JavaThread.WaitIdle(TimeSpan.FromSeconds(5)));
            if (!listener.Answers.IsEmpty) return frame;
        }
        return null;
    }

    public static TheoryData<float, bool, int> Cases => new()
    {
        // No delay: the Java thread answers before the first frame is over; held, two frames later.
        { 0f, false, 1 },
        { 0f, true, 2 },
        // 1.5 s at 0.1 s a frame: due once the engine's real time reaches it, then as any answer.
        { 1.5f, false, 15 },
        { 1.5f, true, 17 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheAnswerWaitsItsDelayOnTheEnginesRealTime_AndAReplayGetsItAtTheSameFrameEveryRun(float delay, bool held, int frame)
    {
        Assert.Equal(frame, AnsweredAtFrame(delay, held));
        if (held) Assert.Equal(frame, AnsweredAtFrame(delay, held));
    }
}
