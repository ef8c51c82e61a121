namespace Driftwell.Device.Mediation;

/// <summary>The ad profile and seed a device's mediation SDK starts with; given to the device before the SDK's first use.</summary>
public sealed record AdProfileSetting(AdProfile Profile, int Seed);
