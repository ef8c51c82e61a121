using Driftwell.Device.Java;
using Velmora.Serialization.Json;

namespace Velmora.CrossPromo;

/// <summary>
/// What banners, interstitials and rewarded ads share: the identifier the device's web view knows them
/// by, the downloaded host page and content, one impression per ad, clicks through the service, and the
/// refusal of any use once hidden or destroyed.
/// </summary>
public abstract class WebViewAd : IAd
{
    public const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";
    public const string AssetPathPlaceholder = "$asset_path_0$";

    private int _impressionTracked;
    private volatile bool isDestroyed;

    protected WebViewAd(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info, CrossPromoService service)
    {
        this.identifier = identifier ?? throw new ArgumentNullException(nameof(identifier));
        this.localHostAssetUrl = localHostAssetUrl ?? "";
        this.localContentAssetUrl = localContentAssetUrl ?? "";
        currentlyDisplayedAdInfo = info;
        Service = service ?? throw new ArgumentNullException(nameof(service));
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    public readonly string identifier;
    public readonly string localHostAssetUrl;
    public readonly string localContentAssetUrl;
    public readonly DisplayedAdInfo currentlyDisplayedAdInfo;

    public bool IsDestroyed => isDestroyed;

    public bool ImpressionTracked => Volatile.Read(ref _impressionTracked) != 0;

    protected CrossPromoService Service { get; }

    protected abstract AdUnit Unit { get; }

    public abstract void Show();

    public abstract void Hide();

    public virtual void Destroy() => MarkDestroyed();

    /// <summary>The JSON map the host page gets: the one key "$asset_path_0$" with the local content path.</summary>
    public string DisplayContent() =>
        JsonSerialization.Serialize(new Dictionary<string, string> { [AssetPathPlaceholder] = localContentAssetUrl });

    public void Impress()
    {
        if (Interlocked.Exchange(ref _impressionTracked, 1) != 0) return;
        Service.ExecuteImpression(Unit, currentlyDisplayedAdInfo);
    }

    public async void Click()
    {
        try
        {
            await Service.ExecuteClickAsync(Unit, currentlyDisplayedAdInfo).ConfigureAwait(true);
            Clicked?.Invoke();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
    }

    /// <summary>The web view's "shown" answer: an impression and <see cref="Shown"/>, or <see cref="ShowFailed"/>.</summary>
    public void OnAdExecuted(bool success)
    {
        if (success)
        {
            Impress();
            Shown?.Invoke();
        }
        else
        {
            ShowFailed?.Invoke();
        }
    }

    internal void MarkDestroyed() => isDestroyed = true;

    protected void CanBeUsed()
    {
        if (isDestroyed) throw new InvalidOperationException(DisposedMessage);
    }

    protected void RaiseHidden() => Hidden?.Invoke();

    /// <summary>
    /// Calls the device's web view class. A class the device does not have cannot show the ad: the
    /// failure is logged and reported as a failed show, as the web view would report it.
    /// </summary>
    protected void CallWebView(string javaClass, string method, params object?[] args)
    {
        try
        {
            using var webView = new JavaClass(javaClass);
            webView.CallStatic(method, args);
        }
        catch (JavaException e)
        {
            Log.ErrorFormat("[CP] {0}.{1} failed: {2}", javaClass, method, e.Message);
            if (method.StartsWith("Show", StringComparison.Ordinal)) ShowFailed?.Invoke();
        }
    }
}
