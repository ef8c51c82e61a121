using System.Collections.Concurrent;
using Velmora.Advertisements;
using Velmora.Consent;
using Velmora.CrossPromo;

namespace Velmora.Tests.CrossPromo;

/// <summary>
/// A creative source the test finishes by hand: each download waits until the test says how it ended,
/// so the order and number of downloads can be read off.
/// </summary>
internal sealed class HeldDownloads : ICreativeDownloader
{
    private readonly ConcurrentQueue<string> _started = new();
    private readonly ConcurrentDictionary<string, (Action<string, string> Ok, Action<string> Fail)> _running = new();

    public IReadOnlyList<string> Started => _started.ToArray();

    /// <summary>Every download succeeds as it starts.</summary>
    public bool Instant { get; init; }

    public void DownloadTemporaryResource(string url, int resourceVersion, Action<string, string> succeeded, Action<string> failed)
    {
        _started.Enqueue(url);
        if (Instant)
        {
            succeeded(url, "/cache/" + Path.GetFileName(url));
            return;
        }
        _running[url] = (succeeded, failed);
    }

    public void Succeed(string url) => Take(url).Ok(url, "/cache/" + Path.GetFileName(url));

    public void Fail(string url) => Take(url).Fail(url);

    private (Action<string, string> Ok, Action<string> Fail) Take(string url) =>
        _running.TryRemove(url, out var callbacks) ? callbacks : throw new InvalidOperationException($"{url} is not downloading.");
}

/// <summary>Refuses the apps it was given, as the device's filter refuses installed ones.</summary>
internal sealed class InstalledFilter(params string[] installed) : IAdFilter
{
    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args) => !installed.Contains(args.bundleId);
}

/// <summary>A consent service whose statuses the test sets and whose changes it announces.</summary>
internal sealed class SettableConsent : CoreService, IConsentService
{
    private readonly ConcurrentDictionary<ConsentType, ConsentStatus> _statuses = new();

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public int Subscribers => ConsentStatusChanged?.GetInvocationList().Length ?? 0;

    public ConsentStatus GetConsentStatus(ConsentType consentType) => _statuses.GetValueOrDefault(consentType);

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => _statuses[consentType] = consentStatus;

    public void Change(ConsentType type, ConsentStatus status)
    {
        _statuses[type] = status;
        ConsentStatusChanged?.Invoke(type, status);
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => throw new NotSupportedException();

    public Task<ConsentViewResult> OpenConsentManagementAsync() => throw new NotSupportedException();
}

/// <summary>The advertising identifier a device answers, counting the questions.</summary>
internal sealed class FixedAdvertising(string identifier, bool supported = true, string error = "") : CoreService, IAdvertisementsService
{
    public int Asked;

    public Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync()
    {
        Interlocked.Increment(ref Asked);
        return Task.FromResult<IAdvertisingIdentifierStatus?>(new Status(supported, identifier, error));
    }

    private sealed record Status(bool IsSupported, string AdvertisingIdentifier, string ErrorMessage) : IAdvertisingIdentifierStatus;
}

/// <summary>Another advertisements service (the real one in a test) that counts the questions it was asked.</summary>
internal sealed class CountingAdvertising(IAdvertisementsService inner) : CoreService, IAdvertisementsService
{
    public int Asked;

    public Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync()
    {
        Interlocked.Increment(ref Asked);
        return inner.GetAdvertisingIdentifierStatusAsync();
    }
}

/// <summary>The app's store identifier, as the metadata service gives it.</summary>
internal sealed class FixedMetadata(string identifier) : CoreService, Velmora.ApplicationMetadata.IApplicationMetadataService
{
    public string StoreApplicationIdentifier => identifier;

    public string GetPrivacyPolicyUrl() => "";

    public string GetTermsOfServiceUrl() => "";
}

/// <summary>
/// The waterfall source a test's configuration names: the real source, built over the consent,
/// advertising and metadata services the running test gave (<see cref="Use"/>), since the framework's
/// registry is not started here.
/// </summary>
internal sealed class ScopedWaterfallSource : IWaterfallsSource
{
    public const string TypeName = "Velmora.Tests.CrossPromo.ScopedWaterfallSource";

    private static Velmora.CrossPromo.Nimb.NimbWaterfallSource? next;
    private readonly Velmora.CrossPromo.Nimb.NimbWaterfallSource _source = next ?? throw new InvalidOperationException("The test set no source.");

    public static Velmora.CrossPromo.Nimb.NimbWaterfallSource? Last { get; private set; }

    public static Velmora.CrossPromo.Nimb.NimbWaterfallSource Use(IConsentService? consent, IAdvertisementsService? advertising, string appId = "com.kestrova.driftwell")
    {
        next = new Velmora.CrossPromo.Nimb.NimbWaterfallSource(() => consent, () => advertising, () => new FixedMetadata(appId));
        return next;
    }

    public ScopedWaterfallSource() => Last = _source;

    public void Initialize(Func<AdUnit, IAdUnitController?> getAdController) => _source.Initialize(getAdController);

    public void Deinitialize() => _source.Deinitialize();

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        _source.GetSkAdNetworkSignatureAsync(promotedAppId, adUnit, fidelityType);
}
