namespace Kestrova.HyperCasual;

/// <summary>What the mediation SDK tells of one paid impression.</summary>
/// <param name="AdUnitIdentifier">The ad unit the ad came from.</param>
/// <param name="NetworkName">The ad network that served it.</param>
/// <param name="Placement">The placement text the game showed it for.</param>
/// <param name="Revenue">The impression's revenue in US dollars.</param>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, string Placement, double Revenue);
