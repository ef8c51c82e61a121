/*
 * Forwards a rewarded request from Java callers to the device's WebViewsModel, together with the
 * listener that is to hear about the ad; nothing is kept here, and the listener may be null.
 */
using Driftwell.Device.Java;

namespace Driftwell.Device.WebViews;

/// <summary>"com.kestrova.crosspromotion.WebViewRewarded": a full-screen ad that answers its "com.kestrova.crosspromotion.WebViewAdEventListner".</summary>
[JavaClass(JavaName)]
public static class WebViewRewarded
{
    public const string JavaName = "com.kestrova.crosspromotion.WebViewRewarded";

    [JavaMethod("ShowRewarded")]
    public static void ShowRewarded(DesktopDevice device, string? id, string? htmlContentPath, string? displayContent,
        [JavaInterface(WebViewsModel.ListenerInterface)] JavaProxy? listener) =>
        WebViewsModel.For(device).ShowRewarded(id, htmlContentPath, displayContent, listener);
}
