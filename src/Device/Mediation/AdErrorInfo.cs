namespace Driftwell.Device.Mediation;

/// <summary>Why a load or a display failed: the SDK's code and message.</summary>
public sealed record AdErrorInfo(int Code, string Message);
