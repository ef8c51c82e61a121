namespace Kestrova.HyperCasual;

/// <summary>What the mediation SDK says of itself when it is initialised.</summary>
public sealed record MediationSdkConfiguration(string CountryCode);
