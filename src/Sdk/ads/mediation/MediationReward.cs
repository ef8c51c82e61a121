namespace Kestrova.HyperCasual;

/// <summary>What a rewarded ad of the mediation SDK grants.</summary>
public sealed record MediationReward(string Label, int Amount);
