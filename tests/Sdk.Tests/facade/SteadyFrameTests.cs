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
        rig.Scope.Until(() => TAMSU.InitializationComplete && TAMSU.IsInterstitialReady("p") && TAMSU.IsRewardedReady("p"), maxFrames: 600);
        if (banner) TAMSU.ShowBanner();
        rig.Scope.Frames(WarmUpFrames);
        Assert.Equal(banner, MediationModel.For(rig.Scope.Device).BannerOnScreen is not null);

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Scope.Frames(MeasuredFrames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} B over {MeasuredFrames} frames; the last lines:\n" + string.Join("\n", rig.Scope.Messages.TakeLast(10)));
        Assert.True(TAMSU.IsInterstitialReady("p") && TAMSU.IsRewardedReady("p"));
    }
}
