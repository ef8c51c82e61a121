using Driftwell.Engine;

namespace Driftwell.Device.Mediation;

/// <summary>
/// The mediation SDK's clock: each frame, on the main thread, it runs what is due. Runs while the game is
/// paused and at a time scale of 0 (the SDK's timers are real time). Going away mid-ad gives the game
/// its time back.
/// </summary>
internal sealed class MediationTicker : Behaviour
{
    private MediationModel? _model;

    public void Attach(MediationModel model) => _model = model;

    protected override void Update() => _model?.Tick();

    protected override void OnDestroy() => _model?.Interrupt();
}
