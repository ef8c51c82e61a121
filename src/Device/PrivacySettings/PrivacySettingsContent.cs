namespace Driftwell.Device.PrivacySettings;

/// <summary>
/// What the privacy settings screen shows, as the framework's view passed it: its title, the note beside
/// the advertising identifier, and the five statuses as numbers (0 unknown, 1 granted, 2 denied).
/// </summary>
public sealed record PrivacySettingsContent(
    string Title,
    string AdvertisingIdentifierNote,
    int PrivacyPolicy,
    int Analytics,
    int Profiling,
    int AdvertisingIdentifier,
    int Over16YearsOld);
