namespace Velmora.Consent;

/// <summary>
/// The kinds of consent. The five single values are what statuses, states and change events are about;
/// combinations are masks of them. The text form (<c>ToString</c>) is part of the stored keys
/// ("consent_status_" + name), so the names must not change.
/// </summary>
[Flags]
public enum ConsentType
{
    None = 0,
    PrivacyPolicy = 1,
    Analytics = 2,
    Profiling = 4,
    AdvertisingIdentifier = 8,
    Over16YearsOld = 16,
    All = PrivacyPolicy | Analytics | Profiling | AdvertisingIdentifier | Over16YearsOld,
}
