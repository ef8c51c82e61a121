using Velmora;

namespace Kestrova.HyperCasual;

/// <summary>
/// Every callback of the mediation SDK, by format, and the SDK-initialised one. A message the receiver
/// cannot read, or an event a format does not have, is logged and dropped.
/// </summary>
public sealed class MediationCallbacks
{
    /// <summary>The SDK finished initialising; the argument is its configuration.</summary>
    public event Action<MediationSdkConfiguration>? OnSdkInitializedEvent;

    public MediationAdCallbacks Interstitial { get; } = new();

    public MediationAdCallbacks Rewarded { get; } = new();

    public MediationAdCallbacks Banner { get; } = new();

    public MediationAdCallbacks RewardedInterstitial { get; } = new();

    /// <summary>Hands one message of the SDK's Java side to its handlers.</summary>
    internal void Forward(string? text)
    {
        if (MediationMessage.Parse(text, out var problem) is not { } m)
        {
            Log.Warning($"Mediation plug-in :: a callback message could not be read ({problem}); it is dropped");
            return;
        }
        if (m.Name == MediationMessage.Initialized)
        {
            MediationAdCallbacks.Each(OnSdkInitializedEvent, h => h(new MediationSdkConfiguration(m.CountryCode)), Failed);
            return;
        }
        var format = m.Format switch
        {
            "Interstitial" => Interstitial,
            "Rewarded" => Rewarded,
            "Banner" => Banner,
            "RewardedInterstitial" => RewardedInterstitial,
            _ => null,
        };
        if (format is null || !format.Raise(m, Failed))
            Log.Warning($"Mediation plug-in :: callback {m.Name} for the {m.Format} unit '{m.AdUnitId}' is not one it knows; it is dropped");
    }

    private static void Failed(Exception e) => Log.Error("Mediation plug-in :: a callback handler failed: " + e);
}
