namespace Velmora.Consent;

/// <summary>
/// The advertising-identifier view: on this platform the user decides in the device's settings, not in
/// the app, so it shows nothing and hands the states back as they are. Its one effect is the consent
/// service's wait for the device's answer before an ask.
/// </summary>
public sealed class AdvertisingIdentifierConsentView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.AdvertisingIdentifier;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates) =>
        Task.FromResult(new ConsentViewResult(consentsStates ?? []));
}
