namespace Kestrova.HyperCasual;

/// <summary>Why a load or a display of the mediation SDK failed: its code and message.</summary>
public sealed record MediationErrorInfo(int Code, string Message);
