/*
 * Forwards an interstitial request from Java callers to the device's WebViewsModel and keeps no
 * state; unlike the rewarded entry point it takes no listener to answer through.
 */
using Driftwell.Device.Java;

namespace Driftwell.Device.WebViews;

/// <summary>"com.kestrova.crosspromotion.WebViewInterstitial": a full-screen ad that answers the receiver "core_CrossPromo_Interstitials".</summary>
[JavaClass(JavaName)]
public static class WebViewInterstitial
{
    public const string JavaName = "com.kestrova.crosspromotion.WebViewInterstitial";

    [JavaMethod("ShowInterstitial")]
    public static void ShowInterstitial(DesktopDevice device, string? id, string? htmlContentPath, string? displayContent) =>
        WebViewsModel.For(device).ShowInterstitial(id, htmlContentPath, displayContent);
}
