using Driftwell.Device;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Mediation;
using Driftwell.Device.Profile;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Device.PrivacySettings;
using Driftwell.Device.Purchasing;
using Driftwell.Device.WebViews;
using Driftwell.Game.Replay;

namespace Driftwell.App;

/// <summary>
/// The desktop device as a replay reaches it. Its settings: "limitAdTracking=true" or "=false" flips the
/// switch while the game runs. The screens the device draws over the game: the privacy popup's controls
/// (privacy.accept, privacy.policy, privacy.terms, privacy.outside, privacy.escape), pressed on the
/// popup itself between two frames: an accept then restores the time scale before the next frame's
/// time is taken, so the game loses no frame to the popup; and the privacy settings' controls
/// (privacy.settings.analytics, privacy.settings.profiling, privacy.settings.done, privacy.settings.escape);
/// the ads' controls (ad.close, ad.click, ad.banner), and the ad tester's asks (ads.interstitial,
/// ads.rewarded, ads.bannerShow, ads.bannerHide), which go through the facade once its ads started;
/// the cross-promotion web views' controls (crosspromo.close once its delay passed, crosspromo.creative,
/// crosspromo.banner), and crosspromo.interstitial, which asks for a cross-promotion interstitial and shows it;
/// tester.square, the tester screen's embedded-square button once the screen is open.
/// And the store: "purchase=PRODUCT" buys one of a product of the desktop store's catalog.
/// </summary>
internal sealed class DesktopReplayDevice(DesktopDevice device) : IReplayDevice
{
    public IReadOnlyList<string> ControlNames { get; } =
        [.. PrivacyPopupModel.ControlNames, .. PrivacySettingsModel.ControlNames, .. MediationModel.ControlNames, .. AdTester.Controls,
            .. WebViewsModel.ControlNames, TesterPanel.SquareControl];

    public bool Press(string control)
    {
        return PrivacyPopupModel.For(device).Press(control) || PrivacySettingsModel.For(device).Press(control)
            || WebViewsModel.For(device).Press(control) || PressAds(control) || PressTester(control);
    }

    /// <summary>The tester screen's embedded-square button, once the screen is open (as a finger finds it).</summary>
    private static bool PressTester(string control)
    {
        if (control != TesterPanel.SquareControl || TesterPanel.Current is not { IsOpen: true } panel) return false;
        panel.ToggleSquare();
        return true;
    }

    /// <summary>The ads on screen (ad.close, ad.click, ad.banner), and the ad tester's asks once the provider exists.</summary>
    private bool PressAds(string control)
    {
        if (control == MediationModel.BannerControl) return MediationModel.For(device).PressBanner();
        if (MediationModel.ControlNames.Contains(control)) return MediationModel.For(device).Press(control);
        return device.Engine is { } engine && AdTester.In(engine)?.Ask(control) == true;
    }

    public const string PurchaseAction = "purchase";

    /// <summary>The settings a running device can change: the limit-ad-tracking switch; and a purchase in its store.</summary>
    public string? CheckSetting(string setting)
    {
        var (key, value) = Split(setting);
        if (key == PurchaseAction)
        {
            var catalog = DesktopStore.For(device).Catalog;
            return catalog.Any(p => p.Id == value) ? null : $"{PurchaseAction} buys a product of the store: {string.Join(", ", catalog.Select(p => p.Id))}, not '{value}'";
        }
        if (key != DeviceProfile.LimitAdTrackingKey)
            return $"a replay changes {DeviceProfile.LimitAdTrackingKey} while the game runs (true or false) or makes a {PurchaseAction}=PRODUCT; the rest of the profile is set at the start (--device)";
        return value is "true" or "false" ? null : $"{key} is true or false, not '{value}'";
    }

    /// <summary>The switch flipped: the advertisements library answers every listener it has had again. Or a purchase made.</summary>
    public void ChangeSetting(string setting)
    {
        var (key, value) = Split(setting);
        if (key == PurchaseAction) DesktopStore.For(device).Purchase(value);
        else NativeAdvertisements.GetInstance(device).ChangeLimitAdTracking(value == "true");
    }

    private static (string Key, string Value) Split(string setting)
    {
        var cut = setting.IndexOf('=', StringComparison.Ordinal);
        return cut < 0 ? (setting, "") : (setting[..cut], setting[(cut + 1)..]);
    }
}
