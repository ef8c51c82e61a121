using Driftwell.Engine;
using Kestrova.HyperCasual;
using Velmora.CrossPromo;

namespace Driftwell.App;

/// <summary>
/// The ad paths of the tester, through the facade as the game would call it: an interstitial, a rewarded
/// video, the banner shown and hidden, and a cross-promotion interstitial straight from the service. The
/// T key asks for the first four in turn and the I key for the last in development runs; replays press
/// the same <see cref="Controls"/>; the tester screen has a button for each. Every event of the ads
/// provider the facade made is written to the log, so each path can be watched.
/// </summary>
internal sealed partial class AdTester : Behaviour
{
    public const string ObjectName = "adTester";
    public const string Placement = "tester";

    public const string InterstitialControl = "ads.interstitial";
    public const string RewardedControl = "ads.rewarded";
    public const string BannerShowControl = "ads.bannerShow";
    public const string BannerHideControl = "ads.bannerHide";
    public const string CrossPromoControl = "crosspromo.interstitial";

    /// <summary>What the T key asks for, press after press, in this order.</summary>
    public static IReadOnlyList<string> KeyControls { get; } = [InterstitialControl, RewardedControl, BannerShowControl, BannerHideControl];

    /// <summary>Every ask a replay can press.</summary>
    public static IReadOnlyList<string> Controls { get; } = [.. KeyControls, CrossPromoControl];

    private int _nextKeyAsk;
    private IAdsProvider? _heard;

    /// <summary>Puts the tester in the engine, kept across scene loads.</summary>
    public static AdTester Install(GameEngine engine)
    {
        var root = engine.CreateObject(ObjectName);
        engine.DontDestroyOnLoad(root);
        return root.AddComponent<AdTester>();
    }

    /// <summary>The tester of <paramref name="engine"/>, or null.</summary>
    public static AdTester? In(GameEngine engine) => engine.Find(ObjectName)?.GetComponent<AdTester>();

    /// <summary>The facade's ads provider once ads started, else null.</summary>
    private static IAdsProvider? Provider => TAMSU.InitializationComplete && HasFacade ? TAMSU.Instance?.AdsProvider : null;

    private static bool HasFacade => Velmora.Host.HostEnvironment.Current.Engine?.Find(TAMSU.ObjectName) is not null;

    protected override void Update()
    {
        if (_heard is null && Provider is { } provider)
        {
            _heard = provider;
            LogEvents(provider);
        }
        if (Engine.Input.LetterKeyPressed('T'))
        {
            if (Provider is null) Engine.Log.Info("Ad tester: the ads provider is not made yet.");
            else Ask(KeyControls[_nextKeyAsk++ % KeyControls.Count]);
        }
        if (Engine.Input.LetterKeyPressed('I')) Ask(CrossPromoControl);
    }

    /// <summary>Asks for what <paramref name="control"/> stands for; false before ads started (but for cross-promotion) or for another name.</summary>
    public bool Ask(string control)
    {
        if (control == CrossPromoControl)
        {
            ShowCrossPromoInterstitial();
            return true;
        }
        if (Provider is null || !KeyControls.Contains(control)) return false;
        switch (control)
        {
            case InterstitialControl when TAMSU.IsInterstitialReady(Placement):
                Engine.Log.Info("Ad tester: showing an interstitial.");
                TAMSU.ShowInterstitial(Placement);
                break;
            case InterstitialControl:
                Engine.Log.Info("Ad tester: no interstitial is ready.");
                break;
            case RewardedControl:
                Engine.Log.Info($"Ad tester: showing a rewarded video ({(TAMSU.IsRewardedReady(Placement) ? "ready" : "not ready")}).");
                TAMSU.ShowRewarded(Placement);
                break;
            case BannerShowControl:
                Engine.Log.Info("Ad tester: showing the banner.");
                TAMSU.ShowBanner();
                break;
            default:
                Engine.Log.Info("Ad tester: hiding the banner.");
                TAMSU.HideBanner();
                break;
        }
        return true;
    }

    /// <summary>The next ready cross-promotion interstitial, shown; or a line saying there is none.</summary>
    private void ShowCrossPromoInterstitial()
    {
        if (SdkServices.CrossPromo() is not { } service)
        {
            Engine.Log.Info("Cross-promotion is not running; no interstitial to show.");
            return;
        }
        if (service.GetAd(AdUnit.Interstitial) is not { } ad)
        {
            Engine.Log.Info("No cross-promotion interstitial is ready to show.");
            return;
        }
        ad.Show();
    }
}
