/*
 * Creates banners and routes the device's events back to them by identifier. Initialize must run
 * first, since it publishes the static controller that HandleAdEvent reads and connects the
 * receiver; Deinitialize undoes both. An event string is switched to an instance handler, which
 * looks the banner up and does nothing if the id is unknown.
 */
using System.Numerics;
using Velmora.Native;

namespace Velmora.CrossPromo;

/// <summary>Banners: the receiver "core_CrossPromo_banners" hears the device's web view about them.</summary>
public sealed class BannerController : WebViewAdController<Banner>
{
    public const string ReceiverName = "core_CrossPromo_banners";

    /// <summary>
    /// Volatile, so an event arriving on another thread sees the latest Initialize or Deinitialize.
    /// </summary>
    private static volatile BannerController? controller;
    private static Vector2 supportedBannerSize;
    private BannerCommunication? bannerCommunication;

    public BannerController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

    /// <summary>The live controller the device's events go to, or null.</summary>
    public static BannerController? Controller => controller;

    public static Vector2 GetSupportedBannerSize()
    {
        // Zero means not set yet; the first call stores 320 by 50 and later calls return that.
        if (supportedBannerSize == Vector2.Zero) supportedBannerSize = new Vector2(320, 50);
        return supportedBannerSize;
    }

    public override void Initialize()
    {
        controller = this;
        GetSupportedBannerSize();
        bannerCommunication = NativeProxyUtility.GetOrAddNativeProxy<BannerCommunication>(ReceiverName);
        bannerCommunication.controller = this;
    }

    public override void Deinitialize()
    {
        // Clears the static only if it is still this instance, so a late Deinitialize does not
        // disconnect a newer controller.
        if (ReferenceEquals(controller, this)) controller = null;
        if (bannerCommunication is { } receiver) receiver.controller = null;
        bannerCommunication = null;
        NativeProxyUtility.RemoveNativeProxy<BannerCommunication>(ReceiverName);
    }

    protected override Banner Create(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info) =>
        new(identifier, localHostAssetUrl, localContentAssetUrl, info, Service);

    public void OnAdExecuted(string id, bool success) => Find(id)?.OnBannerExecuted(success);

    public void OnAdClicked(string id) => Find(id)?.Click();

    public void OnAdOverriden(string id)
    {
        Log.Warning("[CP] You've shown another banner w/o properly destroying previous banner.");
        // The banner is marked destroyed but not removed from activeAds here; "unloaded" does
        // that.
        Find(id)?.MarkDestroyed();
    }

    /// <summary>
    /// Only logged: the banner is neither marked destroyed nor removed, unlike an interstitial,
    /// which ends when hidden.
    /// </summary>
    public void OnAdHidden(string id) => Log.Info("[CP] Banner hidden.");

    public void OnBannerUnloaded(string id)
    {
        if (id is not null) activeAds.TryRemove(id, out _);
    }

    /// <summary>An event string of the banner web view (also reachable as <see cref="OnAndroidAdEventReceived"/>).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        // Copied to a local, so a Deinitialize during the switch cannot turn the reference null
        // between the check and the call.
        if (controller is not { } c)
        {
            Log.Error("[CP] Banner event received, but the controller is not set!");
            return;
        }
        switch (eventId)
        {
            case "click": c.OnAdClicked(adId); break;
            case "hidden": c.OnAdHidden(adId); break;
            case "override": c.OnAdOverriden(adId); break;
            case "unloaded": c.OnBannerUnloaded(adId); break;
            // The one event whose data decides the outcome: it is parsed into the success flag
            // passed to OnBannerExecuted.
            case "shown": c.OnAdExecuted(adId, ParseBoolean(data)); break;
            default: Log.Error("[CP] Unrecognized ad event " + eventId + " for banner with id " + adId + " and data: " + data); break;
        }
    }

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);
}
