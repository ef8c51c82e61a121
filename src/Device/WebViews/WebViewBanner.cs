/*
 * Gives Java callers static methods to show, hide and unload the banner; each looks up the
 * device's WebViewsModel and forwards to it, so the banner's state lives in the model and hiding
 * and unloading remain separate requests.
 */
using Driftwell.Device.Java;

namespace Driftwell.Device.WebViews;

/// <summary>"com.kestrova.crosspromotion.WebViewBanner": the banner web view at the bottom of the screen.</summary>
[JavaClass(JavaName)]
public static class WebViewBanner
{
    public const string JavaName = "com.kestrova.crosspromotion.WebViewBanner";

    [JavaMethod("ShowBanner")]
    public static void ShowBanner(DesktopDevice device, string? bannerId, string? htmlContentPath, string? displayContent) =>
        WebViewsModel.For(device).ShowBanner(bannerId, htmlContentPath, displayContent);

    [JavaMethod("HideBanner")]
    public static void HideBanner(DesktopDevice device) => WebViewsModel.For(device).HideBanner();

    [JavaMethod("UnloadBanner")]
    public static void UnloadBanner(DesktopDevice device) => WebViewsModel.For(device).UnloadBanner();
}
