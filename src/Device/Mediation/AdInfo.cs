namespace Driftwell.Device.Mediation;

/// <summary>What the mediation SDK tells about one ad: its unit, the network that filled it, where it was shown and what it earned (US dollars).</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, string Placement, double Revenue);
