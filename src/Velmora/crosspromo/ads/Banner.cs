namespace Velmora.CrossPromo;

/// <summary>A cross-promotion banner, shown at the bottom of the screen by the device's banner web view.</summary>
public sealed class Banner : WebViewAd
{
    public const string JavaClassName = "com.kestrova.crosspromotion.WebViewBanner";

    public Banner(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info, CrossPromoService service)
        : base(identifier, localHostAssetUrl, localContentAssetUrl, info, service)
    {
    }

    protected override AdUnit Unit => AdUnit.Banner;

    public override void Show()
    {
        CanBeUsed();
        var content = DisplayContent();
        Log.Info("[CP] Show banner with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + content);
        CallWebView(JavaClassName, "ShowBanner", identifier, localHostAssetUrl, content);
    }

    public void OnBannerExecuted(bool success) => OnAdExecuted(success);

    /// <summary>Hidden, not gone: the banner can be shown again.</summary>
    public override void Hide()
    {
        Log.Info("[CP] Hide banner");
        CallWebView(JavaClassName, "HideBanner");
        RaiseHidden();
    }

    /// <summary>The web view unloads it and answers "unloaded", which takes it off the controller's list.</summary>
    public override void Destroy()
    {
        MarkDestroyed();
        CallWebView(JavaClassName, "UnloadBanner");
    }
}
