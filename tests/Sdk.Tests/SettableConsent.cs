using Velmora.Advertisements;
using Velmora.Consent;

namespace Kestrova.HyperCasual.Tests;

/// <summary>A consent service whose statuses the test sets; each change is announced as the real service announces it. Asks are recorded.</summary>
internal sealed class SettableConsent : IConsentService
{
    private readonly Dictionary<ConsentType, ConsentStatus> _statuses = new();

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public List<ConsentType> Asks { get; } = new();

    public bool IsInitialized => true;

    public ConsentStatus GetConsentStatus(ConsentType consentType) => _statuses.GetValueOrDefault(consentType);

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => _statuses[consentType] = consentStatus;

    /// <summary>A decision the user made: stored and announced.</summary>
    public void Decide(ConsentType consentType, ConsentStatus consentStatus)
    {
        _statuses[consentType] = consentStatus;
        ConsentStatusChanged?.Invoke(consentType, consentStatus);
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        Asks.Add(consentType);
        return Task.FromResult(new ConsentViewResult([]));
    }

    public Task<ConsentViewResult> OpenConsentManagementAsync() => Task.FromResult(new ConsentViewResult([]));

    public void Initialize() { }

    public void Deinitialize() { }
}

/// <summary>An advertising-identifier service answering the status the test gives (null: none).</summary>
internal sealed class SettableAdvertisements(IAdvertisingIdentifierStatus? status) : IAdvertisementsService
{
    public bool IsInitialized => true;

    public Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync() => Task.FromResult(status);

    public void Initialize() { }

    public void Deinitialize() { }
}

internal sealed record IdentifierStatus(bool IsSupported, string AdvertisingIdentifier, string ErrorMessage = "") : IAdvertisingIdentifierStatus;
