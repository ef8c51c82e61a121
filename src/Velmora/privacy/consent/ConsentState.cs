namespace Velmora.Consent;

/// <summary>One single consent type and its status.</summary>
public readonly record struct ConsentState(ConsentType ConsentType, ConsentStatus ConsentStatus);
