using Driftwell.Engine;
using Kestrova.HyperCasual;

namespace Driftwell.App;

/// <summary>
/// The ad tester over the provider the facade made at its ad start-up: the T key in the window, and the replay controls <see cref="Controls"/>, ask the
/// provider for an interstitial, a rewarded video, and to show and hide the banner; every event of the
/// provider is written to the log, so each path can be watched.
/// </summary>
internal sealed partial class AdsStartUpStandIn : Behaviour
{
    public const string ObjectName = "adsStartUpStandIn";
    public const string Placement = "tester";

    public const string InterstitialControl = "ads.interstitial";
    public const string RewardedControl = "ads.rewarded";
    public const string BannerShowControl = "ads.bannerShow";
    public const string BannerHideControl = "ads.bannerHide";

    /// <summary>What the T key asks for, press after press, in this order.</summary>
    public static IReadOnlyList<string> Controls { get; } = [InterstitialControl, RewardedControl, BannerShowControl, BannerHideControl];

    private int _nextKeyAsk;

    /// <summary>The provider once made, else null.</summary>
    public AppLovinProvider? Provider { get; private set; }

    /// <summary>Puts the stand-in in the engine, kept across scene loads.</summary>
    public static AdsStartUpStandIn Install(GameEngine engine)
    {
        var root = engine.CreateObject(ObjectName);
        engine.DontDestroyOnLoad(root);
        return root.AddComponent<AdsStartUpStandIn>();
    }

    /// <summary>The stand-in of <paramref name="engine"/>, or null.</summary>
    public static AdsStartUpStandIn? In(GameEngine engine) => engine.Find(ObjectName)?.GetComponent<AdsStartUpStandIn>();

    protected override void Update()
    {
        if (Provider is null) TryInitAds();
        if (Engine.Input.LetterKeyPressed('T'))
        {
            if (Provider is null) Engine.Log.Info("Ad tester: the ads provider is not made yet.");
            else Ask(Controls[_nextKeyAsk++ % Controls.Count]);
        }
    }

    /// <summary>Asks the provider what <paramref name="control"/> stands for; false before the provider exists or for another name.</summary>
    public bool Ask(string control)
    {
        if (Provider is not { } provider || !Controls.Contains(control)) return false;
        switch (control)
        {
            case InterstitialControl when provider.IsInterstitialReady(Placement):
                Engine.Log.Info("Ad tester: showing an interstitial.");
                provider.ShowAdWithLocation(Placement);
                break;
            case InterstitialControl:
                Engine.Log.Info("Ad tester: no interstitial is ready.");
                break;
            case RewardedControl:
                Engine.Log.Info($"Ad tester: showing a rewarded video ({(provider.IsVideoAvailable(Placement) ? "ready" : "not ready")}).");
                provider.ShowVideo(Placement);
                break;
            case BannerShowControl:
                Engine.Log.Info("Ad tester: showing the banner.");
                provider.ShowBanner();
                break;
            default:
                Engine.Log.Info("Ad tester: hiding the banner.");
                provider.HideBanner();
                break;
        }
        return true;
    }

    // The facade makes the provider once ads start; the tester takes it from there.
    private void TryInitAds()
    {
        if (Engine.Find(TAMSU.ObjectName) is null || TAMSU.Instance?.AdsProvider is not AppLovinProvider provider) return;
        Provider = provider;
        LogEvents(provider);
    }
}
