using Driftwell.Device.Java;

namespace Driftwell.Device.Mediation;

/// <summary>
/// The mediation SDK's plug-in: what game-side code calls. Each operation crosses to the SDK's Java side
/// (<see cref="JavaMediationSdk"/>); its callbacks come back as messages to the receiver object this
/// plug-in puts in the scene, on the engine's main thread, and are raised on <see cref="Callbacks"/>.
/// One per device. Main thread.
/// </summary>
public sealed class MediationSdk
{
    private readonly JavaClass _java;

    private MediationSdk(DesktopDevice device)
    {
        _java = new JavaClass(device, JavaMediationSdk.JavaName);
        Callbacks = new MediationCallbacks(device.Log);
        if (device.Engine is { } engine)
        {
            var receiver = engine.CreateObject(MediationModel.ReceiverName);
            engine.DontDestroyOnLoad(receiver);
            receiver.AddComponent<MediationCallbackReceiver>().Attach(Callbacks);
        }
    }

    /// <summary>The callbacks of every format, raised on the main thread in the order the SDK sent them.</summary>
    public MediationCallbacks Callbacks { get; }

    /// <summary>The plug-in of <paramref name="device"/>, made on first use (on the main thread: it puts its receiver in the scene).</summary>
    public static MediationSdk For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new MediationSdk(device));
    }

    /// <summary>The SDK's version.</summary>
    public string Version => _java.CallStatic<string>("getSdkVersion");

    public void SetSdkKey(string sdkKey) => _java.CallStatic("setSdkKey", sdkKey);

    public void SetUserId(string userId) => _java.CallStatic("setUserId", userId);

    public void InitializeSdk(string[]? adUnitIds = null) => _java.CallStatic("initializeSdk", (object?)(adUnitIds ?? []));

    public bool IsInitialized() => _java.CallStatic<bool>("isInitialized");

    public void SetHasUserConsent(bool hasUserConsent) => _java.CallStatic("setHasUserConsent", hasUserConsent);

    public void SetDoNotSell(bool doNotSell) => _java.CallStatic("setDoNotSell", doNotSell);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => Show(AdFormat.Rewarded, adUnitId, placement, customData);

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => Show(AdFormat.Interstitial, adUnitId, placement, customData);

    public void CreateBanner(string adUnitId, BannerPosition position) =>
        _java.CallStatic("createBanner", adUnitId, position == BannerPosition.BottomCenter ? MediationModel.BottomCenter : position.ToString());

    public void ShowBanner(string adUnitId) => _java.CallStatic("showBanner", adUnitId);

    public void HideBanner(string adUnitId) => _java.CallStatic("hideBanner", adUnitId);

    private void Load(AdFormat format, string adUnitId) => _java.CallStatic("loadAd", JavaMediationSdk.FormatName(format), adUnitId);

    private bool IsReady(AdFormat format, string adUnitId) => _java.CallStatic<bool>("isAdReady", JavaMediationSdk.FormatName(format), adUnitId);

    private void Show(AdFormat format, string adUnitId, string? placement, string? customData) =>
        _java.CallStatic("showAd", JavaMediationSdk.FormatName(format), adUnitId, placement, customData);
}
