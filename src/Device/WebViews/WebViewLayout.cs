namespace Driftwell.Device.WebViews;

/// <summary>The layout a host page asks for with its meta tag "crosspromo-layout".</summary>
public enum WebViewLayout
{
    Banner,
    FullScreen,
    Rewarded,
}
