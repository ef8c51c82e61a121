using Driftwell.Device.Java;
using Driftwell.Engine;

namespace Kestrova.HyperCasual;

/// <summary>
/// The ad-mediation SDK's plug-in, the game-side half of the SDK: each operation crosses the Java
/// bridge to the SDK's class "com.mediation.sdk.MediationSdk"; its callbacks come back as messages
/// (<see cref="ReceiverMethod"/>, one JSON object) to the receiver object <see cref="ReceiverName"/> this
/// plug-in puts in the scene, on the engine's main thread, and are raised on <see cref="Callbacks"/>.
/// Main thread.
/// </summary>
public sealed class MediationSdk : IDisposable
{
    public const string JavaName = "com.mediation.sdk.MediationSdk";
    public const string ReceiverName = "MediationSdkCallbacks";
    public const string ReceiverMethod = "ForwardEvent";
    public const string BottomCenter = "bottom_center";

    private readonly JavaClass _java;
    private readonly GameObject _receiver;

    /// <summary>The plug-in, its receiver made under <paramref name="parent"/> (so it goes with it).</summary>
    public MediationSdk(GameEngine engine, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _java = new JavaClass(JavaName);
        Callbacks = new MediationCallbacks();
        _receiver = engine.CreateObject(ReceiverName, parent);
        _receiver.AddComponent<MediationCallbackReceiver>().Attach(Callbacks);
    }

    /// <summary>The callbacks of every format, raised on the main thread in the order the SDK sent them.</summary>
    public MediationCallbacks Callbacks { get; }

    public string Version => _java.CallStatic<string>("getSdkVersion");

    public void SetSdkKey(string sdkKey) => _java.CallStatic("setSdkKey", sdkKey);

    public void SetUserId(string userId) => _java.CallStatic("setUserId", userId);

    public void InitializeSdk(string[]? adUnitIds = null) => _java.CallStatic("initializeSdk", (object?)(adUnitIds ?? []));

    public bool IsInitialized() => _java.CallStatic<bool>("isInitialized");

    public void SetHasUserConsent(bool hasUserConsent) => _java.CallStatic("setHasUserConsent", hasUserConsent);

    public void SetDoNotSell(bool doNotSell) => _java.CallStatic("setDoNotSell", doNotSell);

    public void LoadRewardedAd(string adUnitId) => _java.CallStatic("loadAd", "rewarded", adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => _java.CallStatic<bool>("isAdReady", "rewarded", adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        _java.CallStatic("showAd", "rewarded", adUnitId, placement, customData);

    public void LoadInterstitial(string adUnitId) => _java.CallStatic("loadAd", "interstitial", adUnitId);

    public bool IsInterstitialReady(string adUnitId) => _java.CallStatic<bool>("isAdReady", "interstitial", adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        _java.CallStatic("showAd", "interstitial", adUnitId, placement, customData);

    /// <summary>Makes the banner view; the device's SDK places every banner at the bottom centre.</summary>
    public void CreateBanner(string adUnitId) => _java.CallStatic("createBanner", adUnitId, BottomCenter);

    public void ShowBanner(string adUnitId) => _java.CallStatic("showBanner", adUnitId);

    public void HideBanner(string adUnitId) => _java.CallStatic("hideBanner", adUnitId);

    public void Dispose() => _java.Dispose();
}
