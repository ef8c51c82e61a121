/*
 * Routes the device's reports about interstitials back to the ad objects they concern. Initialize
 * publishes this controller in a static field and attaches a receiver; events then come in through
 * HandleAdEvent, which picks a handler by event name. The handler looks the ad up in activeAds,
 * which GetAdForPlacement in the base class fills. A click or a showing leaves the ad registered,
 * while hiding takes it out.
 */
using Velmora.Native;

namespace Velmora.CrossPromo;

/// <summary>Interstitials: the receiver "core_CrossPromo_Interstitials" hears the device's web view about them.</summary>
public sealed class InterstitialController : WebViewAdController<Interstitial>
{
    public const string ReceiverName = "core_CrossPromo_Interstitials";

    private static volatile InterstitialController? controller;
    private InterstitialCommunication? platformProxy;

    public InterstitialController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    public static InterstitialController? Controller => controller;

    public override void Initialize()
    {
        controller = this;
        platformProxy = NativeProxyUtility.GetOrAddNativeProxy<InterstitialCommunication>(ReceiverName);
        platformProxy.controller = this;
    }

    public override void Deinitialize()
    {
        // With a newer controller already initialized, a late call on the older one must leave the
        // newer one published.
        if (ReferenceEquals(controller, this)) controller = null;
        if (platformProxy is { } receiver) receiver.controller = null;
        platformProxy = null;
        NativeProxyUtility.RemoveNativeProxy<InterstitialCommunication>(ReceiverName);
    }

    protected override Interstitial Create(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info) =>
        new(identifier, localHostAssetUrl, localContentAssetUrl, info, Service);

    public void OnAdExecuted(string id, bool success)
    {
        if (Find(id) is { } ad) ad.OnAdExecuted(success);
        else Log.Warning("Received an 'executed' event for interstitial which is no longer available.");
    }

    public void OnAdClicked(string id)
    {
        if (Find(id) is { } ad) ad.Click();
        else Log.Warning("Received a 'clicked' event for interstitial which is no longer available.");
    }

    public void OnAdHidden(string id)
    {
        // TryRemove lets a single "hidden" event per identifier through; a repeat lands in the
        // warning. The null test comes first because the dictionary throws on a null key.
        if (id is not null && activeAds.TryRemove(id, out var ad)) ad.OnHiddenByDevice();
        else Log.Warning("Received a 'hidden' event for interstitial which is no longer available.");
    }

    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        // The field is read once into a local, so a Deinitialize on another thread cannot turn it
        // null halfway through.
        if (controller is not { } c)
        {
            Log.Error("[CP] Interstitial event received, but the controller is not set!");
            return;
        }
        switch (eventId)
        {
            case "click": c.OnAdClicked(adId); break;
            case "hidden": c.OnAdHidden(adId); break;
            // Here data is the success flag: " TRUE " gives true, while null or "1" gives false.
            case "shown": c.OnAdExecuted(adId, ParseBoolean(data)); break;
            default: Log.Error("[CP] Unrecognized ad event " + eventId + " for interstitial with id " + adId + " and data: " + data); break;
        }
    }

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);
}
