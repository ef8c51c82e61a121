using Driftwell.Device.Java;

namespace Driftwell.Device.Mediation;

/// <summary>
/// The Java side of the device's mediation SDK, the class its plug-in calls. Every call is in the
/// device's call log; each forwards to the device's <see cref="MediationModel"/>. Ad formats cross as
/// the plug-in's names ("interstitial", "rewarded", "banner", "rewarded_interstitial").
/// </summary>
[JavaClass(JavaName)]
public static class JavaMediationSdk
{
    public const string JavaName = "com.mediation.sdk.MediationSdk";

    [JavaMethod("getSdkVersion")]
    public static string GetVersion() => MediationModel.Version;

    [JavaMethod("setSdkKey")]
    public static void SetSdkKey(DesktopDevice device, string? key) => MediationModel.For(device).SetSdkKey(key);

    [JavaMethod("setUserId")]
    public static void SetUserId(DesktopDevice device, string? userId) => MediationModel.For(device).SetUserId(userId);

    [JavaMethod("setHasUserConsent")]
    public static void SetHasUserConsent(DesktopDevice device, bool consent) => MediationModel.For(device).SetHasUserConsent(consent);

    [JavaMethod("setDoNotSell")]
    public static void SetDoNotSell(DesktopDevice device, bool doNotSell) => MediationModel.For(device).SetDoNotSell(doNotSell);

    /// <summary>The ad units to warm up are taken and not used: the device loads on request only.</summary>
    [JavaMethod("initializeSdk")]
    public static void InitializeSdk(DesktopDevice device, string?[]? adUnitIds) => MediationModel.For(device).Initialize();

    [JavaMethod("isInitialized")]
    public static bool IsInitialized(DesktopDevice device) => MediationModel.For(device).IsInitialized;

    [JavaMethod("loadAd")]
    public static void LoadAd(DesktopDevice device, string? format, string? adUnitId) => MediationModel.For(device).Load(adUnitId, Format(format));

    [JavaMethod("isAdReady")]
    public static bool IsAdReady(DesktopDevice device, string? format, string? adUnitId) => MediationModel.For(device).IsReady(adUnitId, Format(format));

    [JavaMethod("showAd")]
    public static void ShowAd(DesktopDevice device, string? format, string? adUnitId, string? placement, string? customData) =>
        MediationModel.For(device).Show(adUnitId, Format(format), placement);

    [JavaMethod("createBanner")]
    public static void CreateBanner(DesktopDevice device, string? adUnitId, string? position) => MediationModel.For(device).CreateBanner(adUnitId, position);

    [JavaMethod("showBanner")]
    public static void ShowBanner(DesktopDevice device, string? adUnitId) => MediationModel.For(device).ShowBanner(adUnitId);

    [JavaMethod("hideBanner")]
    public static void HideBanner(DesktopDevice device, string? adUnitId) => MediationModel.For(device).HideBanner(adUnitId);

    /// <summary>The plug-in's name of <paramref name="format"/>.</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.Banner => "banner",
        _ => "rewarded_interstitial",
    };

    private static AdFormat Format(string? name) => name switch
    {
        "interstitial" => AdFormat.Interstitial,
        "rewarded" => AdFormat.Rewarded,
        "banner" => AdFormat.Banner,
        "rewarded_interstitial" => AdFormat.RewardedInterstitial,
        _ => throw new JavaException("java.lang.IllegalArgumentException", $"unknown ad format '{name}'"),
    };
}
