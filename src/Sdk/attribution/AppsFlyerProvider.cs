using Driftwell.Engine;
using Velmora;

namespace Kestrova.HyperCasual;

/// <summary>
/// Connects the game to the attribution SDK: starts it, learns whether the install came from a campaign
/// (conversion data, with a 10-second time-out), sends the SDK stack's metadata, and reports purchases
/// for receipt validation one at a time, retrying failures with growing waits. A child object of the
/// facade; the SDK's callbacks reach it as messages to its object, on the main thread.
/// </summary>
public sealed partial class AppsFlyerProvider : Behaviour
{
    public const string ObjectName = "AppsFlyerProvider";
    public const float ConversionTimeoutSeconds = 10f;

    private List<string>? alreadyBoughtPurchases;
    internal bool hasGdprConsent;
    /// <summary>Part of the provider's contract; nothing in this build binds the purchasing library's events.</summary>
    internal bool coreIapEventsBound;

    public static event Action? PurchaseValidateSuccess;
    public static event Action? PurchaseValidateFail;

    public event Action? ReceivedConversionData;

    public bool HasConversionData { get; private set; }

    public Dictionary<string, object>? ConversionData { get; private set; }

    private bool _subscribedToCore;

    public void Initialize(string appId, string devKey)
    {
        Log.Info("START APPS FLYER INITIALIZE ");
        // On Android the app identifier is not passed on: the SDK knows its package.
        _ = appId;
        AppsFlyer.InitSDK(devKey ?? "", GameObject.Name);
        if (SdkServices.Analytics() is { } analytics && analytics.AppInstanceId is { Length: > 0 } instanceId)
            AppsFlyer.setCustomerUserId(instanceId);
        AppsFlyer.startSDK();
        AppsFlyer.startAdRevenue();
        StartRoutine(ConversionTimeout());
        if (Core.IsInitialized) SendAdditionalData();
        Core.InitializationSucceeded += SendAdditionalData;
        Core.WillDeinitialize += OnCoreWillDeinitialize;
        _subscribedToCore = true;
        Log.Info("END APPS FLYER INITIALIZE ");
    }

    public void SetConsent(bool hasConsent) => hasGdprConsent = hasConsent;

    public void ChangeConsent(bool changeConsent) => hasGdprConsent = changeConsent;

    /// <summary>Asks the SDK to attribute a click on another app's campaign and open that app's store page.</summary>
    public void AttributeAndOpenStore(string appId, string campaign, Dictionary<string, string>? parameters) =>
        AppsFlyer.attributeAndOpenStore(appId, campaign, parameters, GameObject.Name);

    /// <summary>Hands a push token to the SDK's uninstall tracking.</summary>
    public void SetUninstallToken(string token) => AppsFlyer.updateServerUninstallToken(token);

    public void SetupUninstall() { }

    public void BindCoreIapEvents() { }

    public void UnbindCoreIapEvents() { }

    private IEnumerator<object?> ConversionTimeout()
    {
        yield return new WaitForSecondsRealtime(ConversionTimeoutSeconds);
        if (!HasConversionData) onConversionDataFail("timeout");
    }

    private static void OnCoreWillDeinitialize() { }

    protected override void OnDestroy()
    {
        _shutDown = true;
        if (!_subscribedToCore) return;
        Core.InitializationSucceeded -= SendAdditionalData;
        Core.WillDeinitialize -= OnCoreWillDeinitialize;
    }
}
