namespace Driftwell.Device.Mediation;

/// <summary>
/// The banner: made for one unit at the bottom centre, loaded at once and again a while after a failed
/// load, drawn while it is shown and loaded. Hidden, it stays hidden until asked to show again, whatever
/// loads or full-screen ads come and go in between. Each loaded ad it shows pays its revenue once.
/// </summary>
public sealed partial class MediationModel
{
    /// <summary>What a replay event or a click in the window presses on the banner.</summary>
    public const string BannerControl = "ad.banner";

    /// <summary>The one position of the device's banners.</summary>
    public const string BottomCenter = "bottom_center";

    /// <summary>Seconds of real time before a banner whose load failed loads again by itself, as a phone's banner view does.</summary>
    public const double BannerRetrySeconds = 10;

    private AdUnitState? _banner;
    private AdInfo? _bannerAd;
    private bool _bannerPaid;

    /// <summary>The banner's unit, once made.</summary>
    public string? BannerUnit => _banner?.Id;

    /// <summary>The banner was asked to show and not to hide since.</summary>
    public bool BannerWanted { get; private set; }

    /// <summary>The banner ad drawn now: wanted and loaded; else null.</summary>
    public AdInfo? BannerOnScreen => BannerWanted ? _bannerAd : null;

    /// <summary>Makes the banner view for <paramref name="adUnitId"/> and starts its load. A second banner is refused.</summary>
    public void CreateBanner(string? adUnitId, string? position)
    {
        var id = adUnitId ?? "";
        if (!IsInitialized)
        {
            _device.Log.Warning($"Mediation SDK: banner unit '{id}' made before the SDK is initialised; ignored.");
            return;
        }
        if (_banner is not null)
        {
            _device.Log.Warning($"Mediation SDK: a banner for unit '{_banner.Id}' exists; a second one for '{id}' is not made.");
            return;
        }
        if (position != BottomCenter) _device.Log.Warning($"Mediation SDK: banner position '{position}' is not one the device knows; it goes to {BottomCenter}.");
        _banner = Unit(id, AdFormat.Banner);
        Load(id, AdFormat.Banner);
    }

    public void ShowBanner(string? adUnitId)
    {
        if (!IsBanner(adUnitId, "show")) return;
        if (BannerWanted) return;
        BannerWanted = true;
        PayBanner();
        RaiseChanged();
    }

    public void HideBanner(string? adUnitId)
    {
        if (!IsBanner(adUnitId, "hide")) return;
        if (!BannerWanted) return;
        BannerWanted = false;
        RaiseChanged();
    }

    /// <summary>A click on the banner: the clicked callback and the click-through. False while none is on screen.</summary>
    public bool PressBanner()
    {
        if (BannerOnScreen is not { } ad) return false;
        _device.Log.Info($"Mediation SDK: banner of unit '{ad.AdUnitIdentifier}' clicked.");
        Send(new MediationEvent(MediationEvent.Clicked, ad.AdUnitIdentifier, ad));
        Links.DeviceLinks.For(_device).Open(ClickThroughUrl);
        return true;
    }

    private bool IsBanner(string? adUnitId, string what)
    {
        if (_banner is not null && _banner.Id == (adUnitId ?? "")) return true;
        _device.Log.Warning($"Mediation SDK: {what} of banner unit '{adUnitId}', which has no banner view; ignored.");
        return false;
    }

    private void OnLoaded(AdUnitState unit)
    {
        if (unit != _banner) return;
        // A banner's ad is shown, not kept: the view takes it at once.
        _bannerAd = unit.Ready! with { Placement = "" };
        unit.Ready = null;
        _bannerPaid = false;
        PayBanner();
        RaiseChanged();
    }

    private void OnLoadFailed(AdUnitState unit)
    {
        if (unit != _banner) return;
        unit.Loading = true;
        unit.DueAt = Now + BannerRetrySeconds;
    }

    private void PayBanner()
    {
        if (BannerOnScreen is not { } ad || _bannerPaid) return;
        _bannerPaid = true;
        Send(new MediationEvent(MediationEvent.RevenuePaid, ad.AdUnitIdentifier, ad));
    }
}
