using Driftwell.Device.Java;

namespace Velmora.CrossPromo;

/// <summary>
/// The managed "com.kestrova.crosspromotion.WebViewAdEventListner" handed to the rewarded web view with
/// each ad. The device calls it on its own thread; the event goes on to the rewarded controller on the
/// main thread, where the ad's events are raised.
/// </summary>
public sealed class RewardedAndroidListner : JavaProxy
{
    public const string InterfaceName = "com.kestrova.crosspromotion.WebViewAdEventListner";

    public RewardedAndroidListner()
        : base(InterfaceName)
    {
    }

    [JavaMethod("OnAdEventReceived")]
    public void OnAdEventReceived(string? adId, string? eventId, string? data)
    {
        Velmora.Host.HostEnvironment.Current.WriteLog(Driftwell.Engine.LogLevel.Info, "ENTER callback OnAndroidAdEventReceived: " + adId + " " + eventId + " " + data, null);
        Velmora.Utility.ThreadUtility.ExecuteOnMainThread(() => RewardedController.OnAndroidAdEventReceived(adId ?? "", eventId ?? "", data ?? ""));
    }
}
