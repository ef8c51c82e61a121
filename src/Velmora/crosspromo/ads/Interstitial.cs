/*
 * Hands the ad's identifier, host page and content JSON to a Java class, whose answer comes back
 * through OnAdExecuted; once hidden, the ad cannot be shown again.
 */
namespace Velmora.CrossPromo;

/// <summary>A full-screen cross-promotion ad shown by the device's interstitial web view.</summary>
public sealed class Interstitial : WebViewAd
{
    public const string JavaClassName = "com.kestrova.crosspromotion.WebViewInterstitial";

    public Interstitial(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info, CrossPromoService service)
        : base(identifier, localHostAssetUrl, localContentAssetUrl, info, service)
    {
    }

    protected override AdUnit Unit => AdUnit.Interstitial;

    public override void Show()
    {
        CanBeUsed();
        var content = DisplayContent();
        Log.Info("[CP] Show interstitial with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + content);
        // The "Show" prefix matters: CallWebView raises ShowFailed on a JavaException only for
        // method names that start with it.
        CallWebView(JavaClassName, "ShowInterstitial", identifier, localHostAssetUrl, content);
    }

    public override void Hide()
    {
        // Hidden handlers run before the mark is set, so they still read IsDestroyed as false.
        RaiseHidden();
        MarkDestroyed();
    }

    /// <summary>The web view's "hidden": the ad is done.</summary>
    internal void OnHiddenByDevice() => Hide();
}
