using Driftwell.Device.Mediation;
using Driftwell.Engine;
using Kestrova.HyperCasual;
using Driftwell.Engine.Platform;

namespace Driftwell.Bench.Game;

/// <summary>
/// A headless frame with the banner shown and an interstitial loading (its answer is set so far off
/// that no run reaches it): the SDK's clock walks its units every frame and must allocate nothing.
/// </summary>
public class AdLoadingFrameBenchmark : AdFrame
{
    protected override AdProfile Profile { get; } = AdProfile.Default with { FillRate = 1, LoadLatency = (0.1, 0.1) };

    protected override IPlatformBackend CreateBackend() => new HeadlessBackend();

    protected override IEnumerable<string> AdObjectNames => [MediationModel.ClockObjectName, MediationScreen.BannerCanvasName];

    protected override void PutAdsUp(GameEngine engine, MediationSdk sdk, MediationModel model)
    {
        sdk.CreateBanner("bench-banner");
        sdk.ShowBanner("bench-banner");
        for (var i = 0; i < 30; i++) engine.RunFrame();
        if (model.BannerOnScreen is null) throw new InvalidOperationException("The banner did not load.");
        model.Profile = model.Profile with { LoadLatency = (1e9, 1e9) };
        sdk.LoadInterstitial("bench-interstitial");
        if (!model.IsLoading("bench-interstitial", AdFormat.Interstitial)) throw new InvalidOperationException("The interstitial is not loading.");
    }
}
