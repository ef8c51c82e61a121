using Driftwell.Device.Java;
using Driftwell.Device.Pause;

namespace Driftwell.Device.WebViews;

/// <summary>
/// The cross-promotion web views of one device, apart from how they are drawn: the banner at the bottom
/// and one full-screen ad (interstitial or rewarded) over the game, which pauses the game and offers its
/// close control after <see cref="CloseDelaySeconds"/>. They answer as the framework expects: messages to
/// "core_CrossPromo_banners" and "core_CrossPromo_Interstitials", and the rewarded ad's listener. Main
/// thread (the framework calls there, and so do window input and replay events).
/// </summary>
public sealed partial class WebViewsModel
{
    public const string BannerReceiver = "core_CrossPromo_banners";
    public const string InterstitialReceiver = "core_CrossPromo_Interstitials";
    public const string ListenerInterface = "com.kestrova.crosspromotion.WebViewAdEventListner";
    public const string ListenerMethod = "OnAdEventReceived";

    /// <summary>The controls a window click or a replay event presses.</summary>
    public const string CloseControl = "crosspromo.close";
    public const string CreativeControl = "crosspromo.creative";
    public const string BannerControl = "crosspromo.banner";

    private readonly DesktopDevice _device;
    private JavaProxy? _rewardedListener;

    private WebViewsModel(DesktopDevice device)
    {
        _device = device;
        if (device.Engine is { } engine) Screen = WebViewScreen.Attach(this, engine);
    }

    public static IReadOnlyList<string> ControlNames { get; } = [CloseControl, CreativeControl, BannerControl];

    /// <summary>Raised after anything the views show changed.</summary>
    public event Action? Changed;

    /// <summary>Real seconds from a full-screen ad's appearance to its close control.</summary>
    public float CloseDelaySeconds { get; set; } = 2f;

    /// <summary>Real seconds a rewarded picture must be up, and a rewarded video's length when no decoder tells it, before the reward is earned.</summary>
    public float RewardSeconds { get; set; } = 5f;

    /// <summary>The clip length of the full-screen video once the player knows it (set by the screen).</summary>
    public double? VideoDuration { get; set; }

    public WebViewAd? Banner { get; private set; }

    public bool IsBannerVisible { get; private set; }

    public WebViewAd? FullScreen { get; private set; }

    public WebViewScreen? Screen { get; }

    public static WebViewsModel For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new WebViewsModel(device));
    }

    private float Now => _device.Engine?.Time.RealtimeSinceStartup ?? float.MaxValue / 2;

    /// <summary>The close control is up: the delay has passed since the full-screen ad came.</summary>
    public bool IsCloseAvailable => FullScreen is { } ad && (_device.Engine is null || Now >= ad.ShownAt + CloseDelaySeconds);

    /// <summary>A rewarded ad's content has played long enough for the reward.</summary>
    public bool HasContentPlayed => FullScreen is { } ad && (_device.Engine is null || Now >= ad.ShownAt + (float)(VideoDuration ?? RewardSeconds));

    public void ShowBanner(string? id, string? hostPagePath, string? displayContent)
    {
        var page = HostPage.Load(hostPagePath, displayContent, out var problem);
        if (page is null || page.Layout != WebViewLayout.Banner)
        {
            _device.Log.Warning($"Cross-promotion banner {id} cannot show: {problem ?? "its host page is not a banner page"}.");
            Send(BannerReceiver, "OnBannerFailedToShow", id);
            return;
        }
        if (Banner is { } old && old.Id != id) Send(BannerReceiver, "OnBannerOverriden", old.Id);
        Banner = new WebViewAd(id ?? "", WebViewLayout.Banner, page, Now);
        IsBannerVisible = true;
        _device.Log.Info($"Cross-promotion banner {id} up: {page.CreativePath}.");
        Changed?.Invoke();
        Send(BannerReceiver, "OnBannerShown", id);
    }

    public void HideBanner()
    {
        if (Banner is null || !IsBannerVisible) return;
        IsBannerVisible = false;
        Changed?.Invoke();
    }

    public void UnloadBanner()
    {
        if (Banner is not { } banner) return;
        Banner = null;
        IsBannerVisible = false;
        Changed?.Invoke();
        Send(BannerReceiver, "OnBannerUnloaded", banner.Id);
    }

    public void ShowInterstitial(string? id, string? hostPagePath, string? displayContent) =>
        ShowFullScreen(WebViewLayout.FullScreen, id, hostPagePath, displayContent, null);

    public void ShowRewarded(string? id, string? hostPagePath, string? displayContent, JavaProxy? listener)
    {
        if (listener is null)
        {
            _device.Log.Warning($"Cross-promotion rewarded ad {id} came without a listener; nobody would hear it, so it is not shown.");
            return;
        }
        ShowFullScreen(WebViewLayout.Rewarded, id, hostPagePath, displayContent, listener);
    }
}
