namespace Driftwell.Device.Mediation;

/// <summary>What a rewarded ad grants, as the SDK's reward callback carries it.</summary>
public sealed record AdReward(string Label, int Amount)
{
    /// <summary>Every rewarded unit of the device grants this.</summary>
    public static AdReward Default { get; } = new("reward", 1);
}
