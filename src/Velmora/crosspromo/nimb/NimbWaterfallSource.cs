using Velmora.Advertisements;
using Velmora.ApplicationMetadata;
using Velmora.Consent;

namespace Velmora.CrossPromo.Nimb;

/// <summary>
/// The waterfall source: once per start of the service, as soon as the advertising-identifier consent is
/// decided, it asks the publisher's waterfall service for the waterfall of every enabled unit and hands
/// each to its controller. The advertising identifier goes out only with that consent granted.
/// </summary>
public sealed partial class NimbWaterfallSource : IWaterfallsSource
{
    public const string DefaultIdfa = "00000000-0000-0000-0000-000000000000";
    public const string NoConsentServiceWarning = "[nimb] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.";

    private readonly HttpClient client = new();
    private readonly Func<IConsentService?> _consent;
    private readonly Func<IAdvertisementsService?> _advertisements;
    private readonly Func<IApplicationMetadataService?> _metadata;
    private IConsentService? _subscribed;

    public NimbWaterfallSource()
        : this(static () => Core.GetService<IConsentService>(), static () => Core.GetService<IAdvertisementsService>(),
            static () => Core.GetService<IApplicationMetadataService>())
    {
    }

    public NimbWaterfallSource(Func<IConsentService?> consent, Func<IAdvertisementsService?> advertisements, Func<IApplicationMetadataService?> metadata)
    {
        _consent = consent ?? throw new ArgumentNullException(nameof(consent));
        _advertisements = advertisements ?? throw new ArgumentNullException(nameof(advertisements));
        _metadata = metadata ?? throw new ArgumentNullException(nameof(metadata));
    }

    public Func<AdUnit, IAdUnitController?>? GetAdController { get; private set; }

    public string idfa { get; private set; } = DefaultIdfa;

    public string idfv { get; private set; } = "";

    public string appId { get; private set; } = "";

    /// <summary>The query in flight or done, for whoever needs to wait for it (tests).</summary>
    public Task Query { get; private set; } = Task.CompletedTask;

    private NimbConfigNode? configNode;

    public void Initialize(Func<AdUnit, IAdUnitController?> getAdController)
    {
        GetAdController = getAdController;
        configNode = Core.Config.GetConfigNode<NimbConfigNode>();
        appId = _metadata()?.StoreApplicationIdentifier ?? "";
        idfv = "";
        Log.Info("Initializing NIMB waterfall source");
        if (_consent() is { } consent)
        {
            ProcessConsentStatus(consent, consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        }
        else
        {
            Log.Warning(NoConsentServiceWarning);
            _ = GetIdfaAndRequestAds();
        }
    }

    public void Deinitialize()
    {
        GetAdController = null;
        configNode = null;
    }

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        Task.FromResult<IAdSignature>(new SignResponse());

    private void ProcessConsentStatus(IConsentService consent, ConsentStatus status)
    {
        switch (status)
        {
            case ConsentStatus.Unknown:
                _subscribed = consent;
                consent.ConsentStatusChanged += OnConsentStatusChanged;
                break;
            case ConsentStatus.Granted:
                _ = GetIdfaAndRequestAds();
                break;
            case ConsentStatus.Denied:
                QueryServiceForAds();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(status), status, "A consent status is Unknown, Granted or Denied.");
        }
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        if (type != ConsentType.AdvertisingIdentifier || _subscribed is not { } consent) return;
        consent.ConsentStatusChanged -= OnConsentStatusChanged;
        _subscribed = null;
        // Decided after the stop: this start of the service asks nothing any more.
        if (configNode is null) return;
        // The change may be announced from the device's thread; the query starts on the main thread.
        Velmora.Utility.ThreadUtility.ExecuteOnMainThread(() => ProcessConsentStatus(consent, status));
    }

    private async Task GetIdfaAndRequestAds()
    {
        try
        {
            if (_advertisements() is not { } advertisements)
            {
                Log.Warning("[nimb] Advertisements service is not available in the project, and the advertising identifier can't be fetched");
                idfa = DefaultIdfa;
            }
            else
            {
                // The device answers on a thread of its own (at fixed frames in a replay); the query goes out from the main thread.
                var status = await advertisements.GetAdvertisingIdentifierStatusAsync().ConfigureAwait(false);
                // Taken again when it completed before it was awaited (the await then went on where it was).
                do await MainThreadHop.Resume().ConfigureAwait(false); while (!Velmora.Utility.ThreadUtility.IsMainThread);
                if (status is { IsSupported: true, ErrorMessage.Length: 0 })
                {
                    idfa = status.AdvertisingIdentifier;
                }
                else
                {
                    if (status is { IsSupported: true }) Log.Error("[nimb] There was an error fetching advertising identifier " + status.ErrorMessage);
                    else Log.Info("[nimb] This platform does not support advertising identifier.");
                    idfa = DefaultIdfa;
                }
            }
            QueryServiceForAds();
        }
        catch (Exception e)
        {
            Log.Error("[nimb] Error fetching Advertising Identifier. " + e.Message);
        }
    }
}
