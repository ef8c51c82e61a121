using Driftwell.Device;
using Driftwell.Device.Links;
using Driftwell.Device.Mediation;
using Driftwell.Engine;
using Velmora.Host;

namespace Kestrova.HyperCasual.Tests.ads;

/// <summary>
/// The real adapter on the real desktop mediation SDK: a headless engine (60 frames a second of real
/// time, the test's clock), a device with the given ad profile entered for the test, the facade with a
/// local document holding the ad units, and the adapter on its child object. Every event of the
/// adapter is written down with the real time it came at.
/// </summary>
internal sealed class ProviderRig : IDisposable
{
    private readonly TestEngine _test;
    private readonly IDisposable _deviceScope;
    private readonly IHost _previousHost;

    public ProviderRig(AdProfile? profile = null, IReadOnlyDictionary<string, object>? local = null, int seed = 5)
    {
        _test = new TestEngine(seed);
        Device = new DesktopDevice(Engine);
        _deviceScope = DesktopDevice.Enter(Device);
        Device.Shared(() => new DeviceLinks(new RecordingUrlOpener()));
        Device.Shared(() => new AdProfileSetting(profile ?? Always, seed));
        _previousHost = HostEnvironment.Current;
        HostEnvironment.Current = new EngineHost(Engine, developmentBuild: true);
        TAMSU.StartTAMSU();
        var document = new Dictionary<string, object>
        {
            ["AppLovin_id"] = "desktop-key",
            ["applovin_video_id"] = "video",
            ["applovin_interstitial_id"] = "inter",
            ["applovin_banner_id"] = "banner",
        };
        foreach (var (key, value) in local ?? new Dictionary<string, object>()) document[key] = value;
        TAMSU.Instance!.configuration = document;
        Provider = Engine.CreateObject(AppLovinProvider.ObjectName, TAMSU.Instance.Transform).AddComponent<AppLovinProvider>();
        Listen();
    }

    /// <summary>Every load fills after half a second; no display fails; rewards come before the close.</summary>
    public static AdProfile Always { get; } = AdProfile.Default with
    {
        FillRate = 1, LoadLatency = (0.5, 0.5), LateRewardShare = 0, CloseDelay = 1, RewardedLength = 2, RevenueRange = (0.02, 0.02),
    };

    public GameEngine Engine => _test.Engine;

    public DesktopDevice Device { get; }

    public AppLovinProvider Provider { get; }

    public MediationModel Sdk => MediationModel.For(Device);

    /// <summary>The adapter's events, in order, each with its argument when it has one.</summary>
    public List<string> Events { get; } = new();

    /// <summary>Real time of each event, in the order of <see cref="Events"/>.</summary>
    public List<double> Times { get; } = new();

    public List<LogEntry> Lines => _test.Lines;

    public double Now => Engine.Time.RealtimeSinceStartup;

    /// <summary>Initialises the adapter and runs frames until the SDK said it is initialised.</summary>
    public ProviderRig Started(bool consent = true, bool autoInterstitialCaching = true)
    {
        Provider.SetConsent(consent);
        Provider.Initialize(autoInterstitialCaching);
        Frames(3);
        Assert.True(Sdk.IsInitialized);
        return this;
    }

    public void Frames(int count) => _test.Frames(count);

    /// <summary>Runs frames until real time has moved on by <paramref name="seconds"/>.</summary>
    public void RealSeconds(double seconds)
    {
        var until = Now + seconds;
        while (Now < until - 1e-4) Engine.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="name"/> was raised <paramref name="times"/> times in all; false after a simulated minute.</summary>
    public bool Until(string name, int times = 1)
    {
        for (var i = 0; i < 60 * 600; i++)
        {
            if (Events.Count(e => e == name) >= times) return true;
            Engine.RunFrame();
        }
        return false;
    }

    /// <summary>Sends the adapter a callback as the SDK's Java side would.</summary>
    public void Callback(MediationEvent e) => Engine.SendMessageToObject(MediationModel.ReceiverName, MediationModel.ReceiverMethod, e.ToJson());

    private void Listen()
    {
        var p = Provider;
        void Add(string name)
        {
            Events.Add(name);
            Times.Add(Now);
        }
        p.AdFailEvent += () => Add("AdFail");
        p.EndOfAdEvent += () => Add("EndOfAd");
        p.InterstitialCachedSuccessfulEvent += () => Add("InterstitialCached");
        p.InterstitialCachedFailEvent += () => Add("InterstitialCachedFail");
        p.InterstitialDisplayEvent += placement => Add($"InterstitialDisplay({placement})");
        p.InterstitialClickedEvent += () => Add("InterstitialClicked");
        p.GetInterstitialRequestEvent += () => Add("InterstitialRequest");
        p.VideoCachedSuccessfulEvent += () => Add("VideoCached");
        p.VideoCachedFailEvent += () => Add("VideoCachedFail");
        p.VideoDisplayEvent += placement => Add($"VideoDisplay({placement})");
        p.VideoSuccessEvent += () => Add("VideoSuccess");
        p.VideoFailEvent += placement => Add($"VideoFail({placement})");
        p.VideoCaneceledEvent += () => Add("VideoCanceled");
        p.VideoClickEvent += () => Add("VideoClick");
        p.GetVideoRequestEvent += () => Add("VideoRequest");
        p.BannerShowEvent += () => Add("BannerShow");
        p.BannerHideEvent += () => Add("BannerHide");
        p.ClickOnBannerEvent += unit => Add($"ClickOnBanner({unit})");
    }

    public void Dispose()
    {
        HostEnvironment.Current = _previousHost;
        _deviceScope.Dispose();
        Device.Dispose();
        _test.Dispose();
    }
}
