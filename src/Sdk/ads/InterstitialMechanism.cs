/*
 * Decides in ShowInterstitial which source serves a request, in a fixed order: cooldown, a due
 * cross-promotion turn, the provider, then cross-promotion as a fallback. The interval arrives
 * through CrossPromoInterval, which calls OnInterval at start and after each configuration load. A
 * single cross-promotion ad is held in cpInterstitial from its load until its outcome routine
 * destroys it. The facade's later calls depend on AdsProvider being set and Initialize having been
 * called; without them requests simply fail a frame later.
 */
using Driftwell.Engine;
using Velmora.CrossPromo;

namespace Kestrova.HyperCasual;

/// <summary>
/// Chooses for each interstitial the game asks for between the ads provider's and a cross-promotion one:
/// every "NimbInterstitialInterval"-th show and whenever the provider has none ready, cross-promotion.
/// Both kinds' outcomes come out as one set of events; a show that finds nothing fails one frame later.
/// A show within "HC_INTERSTITIAL_COOLDOWN" seconds of the last displayed interstitial fails the same
/// way. Made by the facade on its child "InterstitialMechanism". Main thread.
/// </summary>
public sealed partial class InterstitialMechanism : Behaviour
{
    public const string ObjectName = "InterstitialMechanism";
    public const string IntervalKey = "NimbInterstitialInterval";

    /// <summary>
    /// Negative turns cross-promotion off, 0 leaves it only as a fallback when the provider has
    /// nothing ready, and a positive value also gives it regular turns.
    /// </summary>
    private int cpInterstitialInterval = -1;
    private int normalAdsCounter;
    private IAd? cpInterstitial;
    private string lastPlacement = "";
    private bool showBannerAgain;
    private IAdsProvider? adsProvider;
    private CrossPromoInterval? _interval;

    public event Action? InterstitialCloseEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickEvent;
    public event Action? InterstitialFailEvent;

    public int Interval => cpInterstitialInterval;

    public int NormalAdsCounter => normalAdsCounter;

    public bool HasCrossPromoInterstitial => cpInterstitial is not null;

    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            // The first provider stays for good; ignoring later ones keeps each handler subscribed
            // once.
            if (adsProvider is not null || value is null) return;
            adsProvider = value;
            value.EndOfAdEvent += OnInterstitialClose;
            value.InterstitialClickedEvent += RaiseClick;
            value.InterstitialDisplayEvent += RaiseDisplay;
            value.AdFailEvent += RaiseFail;
        }
    }

    public void Initialize()
    {
        _interval ??= new CrossPromoInterval(IntervalKey, OnInterval);
        _interval.Follow();
    }

    private void OnInterval(int value)
    {
        cpInterstitialInterval = value;
        // Loaded ahead, so an ad can be at hand when its turn comes.
        if (value > 0 && cpInterstitial is null) LoadCpInterstitial();
    }

    public bool IsInterstitialReady(string placement)
    {
        if (adsProvider is not null && adsProvider.IsInterstitialReady(placement)) return true;
        if (cpInterstitial is not null) return true;
        // The query has a side effect: it may load and keep a cross-promotion ad, which a later
        // show then uses.
        LoadCpInterstitial();
        return cpInterstitial is not null;
    }

    public void ShowInterstitial(string placement)
    {
        lastPlacement = placement ?? "";
        if (InCooldown)
        {
            StartRoutine(WaitBeforeFail());
            return;
        }
        // With interval 3, two provider shows bring the counter to 2, and 2 + 1 >= 3 makes the
        // third show cross-promotion. If no ad can be had, the request falls through to the
        // provider and the turn stays due.
        if (cpInterstitialInterval > 0 && normalAdsCounter + 1 >= cpInterstitialInterval)
        {
            if (cpInterstitial is null) LoadCpInterstitial();
            if (cpInterstitial is not null)
            {
                ShowCrossPromo();
                return;
            }
        }
        if (adsProvider is not null && adsProvider.IsInterstitialReady(lastPlacement))
        {
            // Counts the request, not the display: a provider show that then fails still moves the
            // rotation on.
            normalAdsCounter++;
            adsProvider.ShowAdWithLocation(lastPlacement);
            return;
        }
        if (cpInterstitialInterval < 0)
        {
            StartRoutine(WaitBeforeFail());
            return;
        }
        if (cpInterstitial is null) LoadCpInterstitial();
        if (cpInterstitial is null)
        {
            StartRoutine(WaitBeforeFail());
            return;
        }
        ShowCrossPromo();
    }

    private void ShowCrossPromo()
    {
        // A fallback show restarts the rotation too, not just a due turn.
        normalAdsCounter = 0;
        cpInterstitial!.Show();
    }

    /// <summary>
    /// Call only with the field empty: the assignment would otherwise drop an ad that is still
    /// subscribed and never destroyed.
    /// </summary>
    private void LoadCpInterstitial()
    {
        if (cpInterstitialInterval < 0) return;
        cpInterstitial = SdkServices.CrossPromo()?.GetAd(AdUnit.Interstitial);
        if (cpInterstitial is not { } ad) return;
        ad.Clicked += RaiseClick;
        ad.Shown += OnCpShown;
        ad.Hidden += OnCpHidden;
        ad.ShowFailed += OnCpShowFailed;
    }

    private void DestroyCpInterstitial()
    {
        if (cpInterstitial is not { } ad) return;
        ad.Clicked -= RaiseClick;
        ad.Shown -= OnCpShown;
        ad.Hidden -= OnCpHidden;
        ad.ShowFailed -= OnCpShowFailed;
        ad.Destroy();
        cpInterstitial = null;
    }

    protected override void OnDestroy()
    {
        _interval?.Stop();
        if (adsProvider is { } provider)
        {
            provider.EndOfAdEvent -= OnInterstitialClose;
            provider.InterstitialClickedEvent -= RaiseClick;
            provider.InterstitialDisplayEvent -= RaiseDisplay;
            provider.AdFailEvent -= RaiseFail;
        }
        DestroyCpInterstitial();
    }
}
