using Driftwell.Device.Mediation;
using Driftwell.Device.Profile;

namespace Kestrova.HyperCasual.Tests.Facade;

/// <summary>
/// The facade's frames once everything has started: the mechanisms waiting, both full-screen ads
/// loaded, the banner up or not. Nothing is on its way, so the main thread's frame allocates nothing.
/// </summary>
[Collection(SdkCollection.Name)]
public sealed class SteadyFrameTests
{
    // 0.1 s frames: the warm-up covers several banner refresh turns, the measure 2 minutes of play.
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 1200;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStartedSdk_AllocatesNothingOnTheMainThread_FrameAfterFrame(bool banner)
    {
        // Every load fills: a failed load is an event (its log lines, its retry), not the steady state.
        var profile = DeviceProfile.Default.With("locale", "en_US").With(AdProfile.FillRateKey, "1");
        using var rig = new StartUpRig(profile: profile);
        rig.Start();
        rig.DecideAnalytics();
        rig.Scope.Until(() => TAMSU.InitializationComplete && TAMSU.IsInterstitialReady("p") && TAMSU.IsRewardedReady("p")
            && rig.Facade.AppsFlyer is { HasConversionData: true }, maxFrames: 600);
        if (banner) TAMSU.ShowBanner();
        // The device's answers wait for their journal lines to be on the disk: on a busy machine a write
        // can outlast frames that take no time here, and its answer is an event, not the steady state.
        for (var i = 0; i < WarmUpFrames; i++)
        {
            rig.Scope.Frames(1);
            if (i % 10 == 0) Thread.Sleep(1);
        }
        Assert.True(rig.Scope.Device.JavaThread.WaitIdle(TimeSpan.FromSeconds(10)));
        rig.Scope.Frames(10);
        Assert.Equal(banner, MediationModel.For(rig.Scope.Device).BannerOnScreen is not null);

        var perFrame = new long[MeasuredFrames];
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Scope.Frames(1);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var allocating = perFrame.Select((bytes, frame) => (bytes, frame)).Where(f => f.bytes > 0).ToList();
        Assert.True(allocating.Count == 0,
            $"{allocating.Sum(f => f.bytes)} B over {MeasuredFrames} frames, in frames {string.Join(", ", allocating.Select(f => $"{f.frame} ({f.bytes} B)"))}; the last lines:\n"
            + string.Join("\n", rig.Scope.Messages.TakeLast(10)));
        Assert.True(TAMSU.IsInterstitialReady("p") && TAMSU.IsRewardedReady("p"));
    }
}
