/*
 * Connects the device's answers about rewarded ads to the live ad objects. Initialize must run
 * first, since the static HandleAdEvent reaches the instance through the controller field and
 * drops events while that is null. Each event is matched by identifier against activeAds, and the
 * "hidden" one both ends the ad's registration and decides the reward.
 */
namespace Velmora.CrossPromo;

/// <summary>Rewarded ads: the device answers through the listener handed over with each ad.</summary>
public sealed class RewardedController : WebViewAdController<Rewarded>
{
    /// <summary>
    /// Volatile, so that a callback on another thread sees the controller set or cleared by
    /// Initialize and Deinitialize.
    /// </summary>
    private static volatile RewardedController? controller;

    public RewardedController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

    public static RewardedController? Controller => controller;

    public override void Initialize() => controller = this;

    public override void Deinitialize()
    {
        // Clears the field if it still names this instance, so a successor that was initialized
        // earlier stays reachable.
        if (ReferenceEquals(controller, this)) controller = null;
    }

    protected override Rewarded Create(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info) =>
        new(identifier, localHostAssetUrl, localContentAssetUrl, info, Service);

    public void OnAdExecuted(string id, bool success)
    {
        if (Find(id) is { } ad) ad.OnAdExecuted(success);
        else Log.Warning("Received an 'executed' event for rewarded which is no longer available.");
    }

    public void OnAdClicked(string id)
    {
        if (Find(id) is { } ad) ad.Click();
        else Log.Warning("Received a 'clicked' event for rewarded which is no longer available.");
    }

    public void OnAdHidden(string id, bool grantReward)
    {
        // Removal and lookup are one atomic step: two "hidden" events racing for the same
        // identifier yield one HideWithResult, hence at most one reward.
        if (id is not null && activeAds.TryRemove(id, out var ad)) ad.HideWithResult(grantReward);
        else Log.Warning("Received a 'hidden' event for rewarded which is no longer available.");
    }

    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        if (controller is not { } c)
        {
            Log.Error("[CP] Rewarded event received, but the controller is not set!");
            return;
        }
        switch (eventId)
        {
            case "click": c.OnAdClicked(adId); break;
            // For "hidden", data says whether the reward was earned; anything but "true",
            // including null, closes the ad without one.
            case "hidden": c.OnAdHidden(adId, ParseBoolean(data)); break;
            case "shown": c.OnAdExecuted(adId, ParseBoolean(data)); break;
            default: Log.Error("[CP] Unrecognized ad event " + eventId + " for rewarded with id " + adId + " and data: " + data); break;
        }
    }

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);
}
