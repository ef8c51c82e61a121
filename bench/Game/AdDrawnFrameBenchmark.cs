using Driftwell.Device.Mediation;
using Driftwell.Engine;
using Kestrova.HyperCasual;
using Driftwell.Engine.Platform;

namespace Driftwell.Bench.Game;

/// <summary>
/// A drawn frame in the Raylib window, uncapped, with an interstitial up over the game scene, which is
/// still drawn beneath it. The ad pauses the game (time scale 0); the set-up gives the game its time
/// scale back so that both rows run the same game frame and differ only by the ad's drawing.
/// Needs a display (run under xvfb-run).
/// </summary>
public class AdDrawnFrameBenchmark : AdFrame
{
    protected override AdProfile Profile { get; } = AdProfile.Default with { FillRate = 1, LoadLatency = (0.1, 0.1), CloseDelay = 0.5, DisplayFailureRate = 0 };

    protected override int TargetFrameRate => 0;

    protected override IPlatformBackend CreateBackend() => new Driftwell.Engine.Platform.Raylib.ScriptedRaylibBackend();

    protected override IEnumerable<string> AdObjectNames => [MediationScreen.FullScreenCanvasName];

    protected override void PutAdsUp(GameEngine engine, MediationSdk sdk, MediationModel model)
    {
        sdk.LoadInterstitial("bench-interstitial");
        for (var i = 0; i < 30; i++) engine.RunFrame();
        sdk.ShowInterstitial("bench-interstitial", "bench");
        for (var i = 0; i < 60; i++) engine.RunFrame();
        if (model.FullScreen is not { CloseShown: true }) throw new InvalidOperationException("The interstitial is not up with its close control.");
        engine.Time.TimeScale = 1;
    }
}
