using Driftwell.Device.Java;
using Driftwell.Device.Links;
using Driftwell.Device.Mediation;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.Mediation;

/// <summary>
/// A headless engine (60 frames a second) with a device whose mediation SDK has the given ad profile,
/// called over the Java bridge as the plug-in calls it, a recording link opener, and every callback
/// message read back and written down as an "Event format unit" line.
/// </summary>
internal sealed class MediationDevice : IDisposable
{
    private readonly TestEngine _test;

    public MediationDevice(AdProfile? profile = null, int seed = 7)
    {
        _test = new TestEngine(seed);
        Device = new DesktopDevice(Engine);
        Device.Shared(() => new DeviceLinks(Links));
        Device.Shared(() => new AdProfileSetting(profile ?? Always, seed));
        Sdk = new JavaSide(Device);
        Engine.CreateObject(MediationModel.ReceiverName).AddComponent<CallbackRecorder>().Attach(this);
    }

    /// <summary>Every load fills after exactly half a second; no display fails; rewards before the close.</summary>
    public static AdProfile Always { get; } = AdProfile.Default with
    {
        FillRate = 1, LoadLatency = (0.5, 0.5), LateRewardShare = 0, CloseDelay = 2, RewardedLength = 3, RevenueRange = (0.01, 0.01),
    };

    public GameEngine Engine => _test.Engine;

    public Driftwell.Engine.Platform.HeadlessBackend Backend => _test.Backend;

    public DesktopDevice Device { get; }

    /// <summary>The SDK's Java class, called as the plug-in calls it.</summary>
    public JavaSide Sdk { get; }

    public MediationModel Model => MediationModel.For(Device);

    public RecordingUrlOpener Links { get; } = new();

    public List<string> Events { get; } = new();

    /// <summary>The ad information of the callbacks, in order.</summary>
    public List<AdInfo> Ads { get; } = new();

    public List<LogEntry> Lines => _test.Lines;

    /// <summary>Initialises the SDK and runs the frames until its callback arrived.</summary>
    public MediationDevice Initialized()
    {
        Sdk.SetSdkKey("desktop-key");
        Sdk.InitializeSdk();
        Frames(3);
        Assert.True(Sdk.IsInitialized());
        Events.Clear();
        return this;
    }

    public void Frames(int count) => _test.Frames(count);

    /// <summary>Runs frames until real time has moved on by <paramref name="seconds"/>.</summary>
    public void RealSeconds(double seconds)
    {
        var until = Engine.Time.RealtimeSinceStartup + seconds;
        while (Engine.Time.RealtimeSinceStartup < until - 1e-4) Engine.RunFrame();
    }

    public void Dispose()
    {
        Sdk.Dispose();
        Device.Dispose();
        _test.Dispose();
    }

    /// <summary>"com.mediation.sdk.MediationSdk" through the Java bridge.</summary>
    internal sealed class JavaSide(DesktopDevice device) : IDisposable
    {
        private readonly JavaClass _java = new(device, JavaMediationSdk.JavaName);

        public void SetSdkKey(string key) => _java.CallStatic("setSdkKey", key);

        public void SetUserId(string id) => _java.CallStatic("setUserId", id);

        public void SetHasUserConsent(bool consent) => _java.CallStatic("setHasUserConsent", consent);

        public void SetDoNotSell(bool doNotSell) => _java.CallStatic("setDoNotSell", doNotSell);

        public void InitializeSdk() => _java.CallStatic("initializeSdk", (object?)Array.Empty<string>());

        public bool IsInitialized() => _java.CallStatic<bool>("isInitialized");

        public void LoadInterstitial(string unit) => _java.CallStatic("loadAd", "interstitial", unit);

        public void LoadRewardedAd(string unit) => _java.CallStatic("loadAd", "rewarded", unit);

        public bool IsInterstitialReady(string unit) => _java.CallStatic<bool>("isAdReady", "interstitial", unit);

        public bool IsRewardedAdReady(string unit) => _java.CallStatic<bool>("isAdReady", "rewarded", unit);

        public void ShowInterstitial(string unit, string placement) => _java.CallStatic("showAd", "interstitial", unit, placement, null);

        public void ShowRewardedAd(string unit, string placement) => _java.CallStatic("showAd", "rewarded", unit, placement, null);

        public void CreateBanner(string unit) => _java.CallStatic("createBanner", unit, MediationModel.BottomCenter);

        public void ShowBanner(string unit) => _java.CallStatic("showBanner", unit);

        public void HideBanner(string unit) => _java.CallStatic("hideBanner", unit);

        public void Dispose() => _java.Dispose();
    }

    /// <summary>Stands where the plug-in's receiver stands: reads each callback message back.</summary>
    private sealed class CallbackRecorder : Behaviour
    {
        private MediationDevice? _owner;

        public void Attach(MediationDevice owner) => _owner = owner;

        private void ForwardEvent(string message)
        {
            var e = MediationEvent.Parse(message, out var problem) ?? throw new InvalidOperationException(problem);
            if (e.Name == MediationEvent.Initialized)
            {
                _owner!.Events.Add("Initialized");
                return;
            }
            var name = e.Name switch
            {
                MediationEvent.LoadFailed => $"LoadFailed({e.Error!.Code})",
                MediationEvent.RevenuePaid => "Revenue",
                MediationEvent.RewardReceived => "Reward",
                _ => e.Name[4..^5],
            };
            _owner!.Events.Add($"{name} {MediationModel.Describe(e.Format)} {e.AdUnitId}");
            if (e.Ad is { } ad) _owner.Ads.Add(ad);
        }
    }
}
