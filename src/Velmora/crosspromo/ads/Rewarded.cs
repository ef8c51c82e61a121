namespace Velmora.CrossPromo;

/// <summary>A full-screen cross-promotion ad that grants a reward when its content has played; answered through a listener.</summary>
public sealed class Rewarded : WebViewAd
{
    public const string JavaClassName = "com.kestrova.crosspromotion.WebViewRewarded";

    public Rewarded(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info, CrossPromoService service)
        : base(identifier, localHostAssetUrl, localContentAssetUrl, info, service)
    {
    }

    /// <summary>Raised when the ad closes, with whether the reward is granted; before <see cref="WebViewAd.Hidden"/>.</summary>
    public event Action<bool>? HiddenWithResult;

    public bool GrantReward { get; private set; }

    protected override AdUnit Unit => AdUnit.Rewarded;

    public override void Show()
    {
        CanBeUsed();
        var content = DisplayContent();
        Log.Info("[CP] Show rewarded with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + content);
        CallWebView(JavaClassName, "ShowRewarded", identifier, localHostAssetUrl, content, new RewardedAndroidListner());
    }

    public void HideWithResult(bool grantReward)
    {
        MarkDestroyed();
        GrantReward = grantReward;
        HiddenWithResult?.Invoke(grantReward);
        RaiseHidden();
    }

    public override void Hide() => HideWithResult(false);
}
