/*
 * Posts a "display" event for a shown ad and keeps the identifiers that go with it. Initialize
 * reads the application identifier and, consent permitting, starts a background fetch of the
 * advertising identifier; a later grant starts another through the consent event.
 * ExecuteImpression checks consent again at the time of sending, builds the payload and passes it
 * to SendRequest, which logs failures instead of throwing them. Deinitialize ends the subscription
 * made by Initialize.
 */
using System.Text;
using Velmora.Advertisements;
using Velmora.Consent;
using Velmora.Host;
using Velmora.Serialization.Json;
using Velmora.Web;

namespace Velmora.CrossPromo.Nimb;

/// <summary>
/// Reports a shown ad that came without an impression tracking URL as a "display" event to the waterfall
/// service. Nothing is sent while the analytics consent is denied; the advertising identifier is sent
/// only while its consent is granted.
/// </summary>
public sealed class NimbImpressionTarget : IImpressionTarget
{
    public const string DefaultIdfa = NimbWaterfallSource.DefaultIdfa;

    private readonly HttpClient httpClient = new();
    /// <summary>
    /// These delegates are called at each use rather than once, so a service registered after
    /// construction is still found.
    /// </summary>
    private readonly Func<IConsentService?> _consent;
    private readonly Func<IAdvertisementsService?> _advertisements;
    private readonly Func<string> _applicationIdentifier;

    public NimbImpressionTarget()
        : this(static () => Core.GetService<IConsentService>(), static () => Core.GetService<IAdvertisementsService>(),
            static () => Core.GetService<ApplicationMetadata.IApplicationMetadataService>()?.StoreApplicationIdentifier ?? "")
    {
    }

    public NimbImpressionTarget(Func<IConsentService?> consent, Func<IAdvertisementsService?> advertisements, Func<string> applicationIdentifier)
    {
        _consent = consent ?? throw new ArgumentNullException(nameof(consent));
        _advertisements = advertisements ?? throw new ArgumentNullException(nameof(advertisements));
        _applicationIdentifier = applicationIdentifier ?? throw new ArgumentNullException(nameof(applicationIdentifier));
    }

    public int Priority => -10;

    /// <summary>
    /// Holds the default until a fetch succeeds. Withdrawn consent does not reset it;
    /// ExecuteImpression substitutes the default when sending.
    /// </summary>
    public string idfa { get; private set; } = DefaultIdfa;

    public string idfv { get; private set; } = "";

    public string appId { get; private set; } = "";

    /// <summary>The last identifier fetch, for whoever needs to wait for it (tests).</summary>
    public Task Fetch { get; private set; } = Task.CompletedTask;

    public void Initialize()
    {
        // Read once per Initialize; later events repeat this value.
        appId = _applicationIdentifier() ?? "";
        idfv = "";
        if (_consent() is { } consent)
        {
            switch (consent.GetConsentStatus(ConsentType.AdvertisingIdentifier))
            {
                case ConsentStatus.Granted:
                    RequestAdvertisingIdentifier();
                    // Subscribed even when already granted, so that consent withdrawn and granted
                    // again leads to a new fetch.
                    consent.ConsentStatusChanged += OnConsentStatusChanged;
                    break;
                case ConsentStatus.Unknown or ConsentStatus.Denied:
                    consent.ConsentStatusChanged += OnConsentStatusChanged;
                    break;
                default:
                    throw new ArgumentOutOfRangeException("status");
            }
        }
        else
        {
            Log.Warning(NimbWaterfallSource.NoConsentServiceWarning);
            // Without a consent service nothing restricts the identifier, so it is fetched as if
            // granted.
            RequestAdvertisingIdentifier();
        }
    }

    public void Deinitialize()
    {
        if (_consent() is { } consent) consent.ConsentStatusChanged -= OnConsentStatusChanged;
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        if (type == ConsentType.AdvertisingIdentifier && status == ConsentStatus.Granted) RequestAdvertisingIdentifier();
    }

    /// <summary>
    /// Not awaited by Initialize: an impression sent before the fetch ends carries the value idfa
    /// holds at that moment.
    /// </summary>
    private void RequestAdvertisingIdentifier() => Fetch = FetchIdentifier();

    private async Task FetchIdentifier()
    {
        try
        {
            if (_advertisements() is not { } advertisements)
            {
                idfa = DefaultIdfa;
                return;
            }
            var status = await advertisements.GetAdvertisingIdentifierStatusAsync().ConfigureAwait(false);
            // The pattern needs a non-null, empty ErrorMessage. A supported status with a null
            // message goes to the error branch below, and a null status to the "does not support"
            // one.
            if (status is { IsSupported: true, ErrorMessage.Length: 0 })
            {
                idfa = status.AdvertisingIdentifier;
                return;
            }
            if (status is { IsSupported: true }) Log.Error("[nimb] There was an error fetching advertising identifier " + status.ErrorMessage);
            else Log.Info("[nimb] This platform does not support advertising identifier.");
            idfa = DefaultIdfa;
        }
        catch (Exception e)
        {
            // Callers drop the task, so an exception is logged here rather than lost. The idfa
            // keeps its previous value.
            Log.Error("[nimb] Error fetching Advertising Identifier. " + e.Message);
        }
    }

    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info)
    {
        // An ad with its own tracking URL is left alone; false tells the caller that no event was
        // sent from here.
        if (!string.IsNullOrEmpty(info.impressionTrackingUrl)) return false;
        var sent = idfa;
        if (_consent() is { } consent)
        {
            // Denied alone stops the event; with Unknown it still goes out.
            if (consent.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Denied) return false;
            // For example, an identifier fetched under Granted is replaced by DefaultIdfa once the
            // status turns Denied.
            sent = consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) switch
            {
                ConsentStatus.Granted => idfa,
                ConsentStatus.Unknown or ConsentStatus.Denied => DefaultIdfa,
                var other => throw new ArgumentOutOfRangeException("status", other, "A consent status is Unknown, Granted or Denied."),
            };
        }
        // These names are the payload's adUnitType. An unlisted unit throws before anything is
        // posted.
        var placement = adUnit switch
        {
            AdUnit.EmbeddedSquare => "default",
            AdUnit.Banner => "banner",
            AdUnit.Interstitial => "interstitial",
            AdUnit.Rewarded => "rewarded",
            _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, "An ad unit is EmbeddedSquare, Banner, Interstitial or Rewarded."),
        };
        await SendRequest(new EventPayload
        {
            idfa = sent,
            idfv = null,
            appId = appId,
            eventType = "display",
            adUnitType = placement,
            promotedAppName = info.promotedAppName,
            promotedAppId = info.promotedAppId,
            promotedAppType = info.promotedMediaType,
            clickTrackingUrl = info.clickTrackingUrl,
            assetUrl = info.creationId,
        }).ConfigureAwait(true);
        // True means that sending was attempted: SendRequest returns normally after a refused or
        // failed post too.
        return true;
    }

    public async Task SendRequest(EventPayload payload)
    {
        var body = JsonSerialization.Serialize(payload);
        try
        {
            // Looked up for each event, so a changed service address applies from the next one.
            var node = Core.Config.GetConfigNode<NimbConfigNode>();
            var url = node.ServiceAddress("api/event") ?? throw new InvalidOperationException(
                $"The waterfall service's address '{node.serviceUrl}' is not an http or https address.");
            var (status, text) = await ResponseRelease.Run(async () =>
            {
                using var content = new StringContent(body, Encoding.UTF8, "application/json");
                using var response = await httpClient.PostAsync(url, content).ConfigureAwait(false);
                // The answer's text serves the failure log, so a successful response's body is not
                // read.
                var answer = response.IsSuccessStatusCode ? "" : await BoundedText.Read(response.Content).ConfigureAwait(false);
                return ((int)response.StatusCode, answer);
            }).ConfigureAwait(true);
            if (status is >= 200 and <= 299) return;
            Log.ErrorFormat("[nimb] Impression event failed server-side.\nHttp code:{0}\nMessage:\n{1}\nPayload: {2}", status, text, body);
        }
        catch (HttpRequestException e)
        {
            // A connection failure is a warning. Other exceptions, among them HttpClient's timeout
            // (a TaskCanceledException), go to the next handler as errors.
            Log.WarningFormat("[nimb] Failed to send impression event.\nException:{0}\nMessage:\n{1}", e.Source, e.Message);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[nimb] Impression event failed client-side.\nException:{0}\nMessage:\n{1}", e.GetType().Name, e.Message);
        }
    }
}
