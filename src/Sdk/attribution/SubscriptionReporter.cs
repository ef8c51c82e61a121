using System.Globalization;
using System.Text.Json.Nodes;
using Driftwell.Engine;
using Velmora;
using Velmora.Consent;
using Velmora.Serialization.Json;
using Velmora.Utility;

namespace Kestrova.HyperCasual;

/// <summary>
/// Reports subscription purchases to the subscription-tracking server: the purchase, the advertising
/// identifier (zeros unless its consent is granted) and the attribution install id, encrypted with
/// AES-128-CBC under a fresh salt. Each report is kept in a durable outbox until the server accepts it,
/// and retried with growing waits. The key ("HC_SUB_TRACKING_KEY") and the server ("HC_SUB_TRACKING_URL")
/// are local settings; the key is never logged. A child "SubscriptionReporter" of the facade.
/// </summary>
public sealed partial class SubscriptionReporter : Behaviour
{
    public const string ObjectName = "SubscriptionReporter";
    public const string EnabledKey = "HC_SUB_TRACKING";
    public const string KeyParameter = "HC_SUB_TRACKING_KEY";
    public const string UrlParameter = "HC_SUB_TRACKING_URL";
    public const string Path = "subscription_tracking/android/initialize_event";
    public const string LastBodyKey = "jsonData";
    public const string ZeroIdfa = "00000000-0000-0000-0000-000000000000";

    private SubscriptionOutbox? _outbox;
    private readonly HashSet<string> _kept = new(StringComparer.Ordinal);

    /// <summary>Whether the report of <paramref name="transactionId"/> is in the outbox (or sent) in this run: it can no longer be lost.</summary>
    public bool Holds(string transactionId) => _kept.Contains(transactionId ?? "");

    /// <summary>The outbox of this install, opened on first use.</summary>
    internal SubscriptionOutbox Outbox => _outbox ??= new SubscriptionOutbox(
        System.IO.Path.Combine(Engine.Paths.PersistentDataPath, SubscriptionOutbox.FolderName), UploadUrl, Engine.Log);

    protected override void Start() => Outbox.Resume();

    public void TrackSubscription(PurchaseEventArgs purchaseEventArgs)
    {
        ArgumentNullException.ThrowIfNull(purchaseEventArgs);
        var product = purchaseEventArgs.purchasedProduct;
        var price = ((double)product.localizedPrice).ToString(CultureInfo.InvariantCulture);
        TrackSubscription(product.storeSpecificId, product.transactionID, price, product.isoCurrencyCode);
    }

    public async void TrackSubscription(string productId, string purchaseToken, string priceString, string currencyCode)
    {
        try
        {
            var status = SdkServices.Advertisements() is { } service ? await service.GetAdvertisingIdentifierStatusAsync().ConfigureAwait(true) : null;
            ThreadUtility.ExecuteOnMainThread(() => Report(status, productId, purchaseToken, priceString, currencyCode));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("SubscriptionReporter :: the advertising identifier could not be read: " + e.Message);
            ThreadUtility.ExecuteOnMainThread(() => Report(null, productId, purchaseToken, priceString, currencyCode));
        }
    }

    private void Report(Velmora.Advertisements.IAdvertisingIdentifierStatus? status, string productId, string purchaseToken, string price, string currency)
    {
        if (IsDestroyed) return;
        var document = Document(status, productId ?? "", purchaseToken ?? "", price ?? "", currency ?? "", masked: false);
        Log.Info("SubscriptionReporter :: TrackSubscription :: sent json=>" + Document(status, productId ?? "", purchaseToken ?? "", price ?? "", currency ?? "", masked: true));
        var salt = GenerateSalt();
        string data;
        try
        {
            data = EncryptAES(document, salt);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("error while encrypting: " + e.GetType().FullName + ": " + e.Message);
            return;
        }
        UploadSubscription(data, salt, purchaseToken ?? "");
    }

    /// <summary>The report document, members in their fixed order; <paramref name="masked"/> hides the purchase token for the log.</summary>
    internal static string Document(Velmora.Advertisements.IAdvertisingIdentifierStatus? status, string productId, string purchaseToken, string price, string currency, bool masked)
    {
        var node = new JsonObject();
        if (status is { IsSupported: true })
        {
            var granted = SdkServices.Consent()?.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Granted;
            node["idfa"] = granted ? status.AdvertisingIdentifier : ZeroIdfa;
        }
        node["appsflyer_id"] = AppsFlyer.getAppsFlyerId();
        node["transaction_id"] = masked ? Mask(purchaseToken) : purchaseToken;
        node["value"] = price;
        node["name"] = productId;
        node["currency"] = currency;
        node["server_version"] = "1.0";
        return JsonSerialization.ToJson(node);
    }

    private static string Mask(string token) => token.Length <= 4 ? "****" : "****" + token[^4..];

    /// <summary>Queues the report in the outbox and starts its upload.</summary>
    public void UploadSubscription(string data, string salt, string transactionId)
    {
        var body = new JsonObject { ["app_id"] = TAMSU.GetParameter("appId"), ["data"] = data, ["salt"] = salt };
        var text = JsonSerialization.ToJson(body);
        _ = Engine.Prefs.SetString(LastBodyKey, text);
        Outbox.Add(transactionId, text);
        _kept.Add(transactionId ?? "");
    }

    private string UploadUrl()
    {
        // Read at each upload: a "{publisher}" address follows the service this run chose.
        var baseUrl = Velmora.Config.ServiceAddresses.Resolve(TAMSU.GetLocalParameter(UrlParameter));
        if (baseUrl.Length == 0) return "";
        return baseUrl.EndsWith('/') ? baseUrl + Path : baseUrl + "/" + Path;
    }

    protected override void OnDestroy() => _outbox?.Dispose();
}
