namespace Driftwell.Device.Mediation;

/// <summary>What the mediation SDK says of itself when it is initialised.</summary>
public sealed record SdkConfiguration(string CountryCode, bool IsTestMode)
{
    /// <summary>The device's SDK: test ads only.</summary>
    public static SdkConfiguration Desktop { get; } = new("US", IsTestMode: true);
}
