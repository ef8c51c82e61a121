using Driftwell.Engine;

namespace Driftwell.Device.Mediation;

/// <summary>
/// Every callback of the mediation SDK, by format, and the SDK-initialised one. A message the receiver
/// cannot read, or an event a format does not have, is logged and dropped.
/// </summary>
public sealed class MediationCallbacks
{
    private readonly EngineLog _log;

    internal MediationCallbacks(EngineLog log) => _log = log;

    /// <summary>The SDK finished initialising; the argument is its configuration.</summary>
    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    public AdCallbacks Interstitial { get; } = new();

    public AdCallbacks Rewarded { get; } = new();

    public AdCallbacks Banner { get; } = new();

    public AdCallbacks RewardedInterstitial { get; } = new();

    /// <summary>Hands one message of the SDK's Java side to its handlers.</summary>
    internal void Forward(string? message)
    {
        if (MediationEvent.Parse(message, out var problem) is not { } e)
        {
            _log.Warning($"Mediation plug-in: a callback message could not be read ({problem}); it is dropped.");
            return;
        }
        if (e.Name == MediationEvent.Initialized)
        {
            AdCallbacks.Each(OnSdkInitializedEvent, h => h(SdkConfiguration.Desktop), Failed);
            return;
        }
        var format = e.Format switch
        {
            AdFormat.Interstitial => Interstitial,
            AdFormat.Rewarded => Rewarded,
            AdFormat.Banner => Banner,
            _ => RewardedInterstitial,
        };
        if (!format.Raise(e, Failed))
            _log.Warning($"Mediation plug-in: callback {e.Name} for the {MediationModel.Describe(e.Format)} unit '{e.AdUnitId}' is not one it knows; it is dropped.");
    }

    private void Failed(Exception e) => _log.Error("Mediation plug-in: a callback handler failed: " + e);
}
