using Driftwell.Device.Links;
using Driftwell.Device.Mediation;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.Mediation;

/// <summary>
/// A headless engine (60 frames a second) with a device whose mediation SDK has the given ad profile,
/// its plug-in, a recording link opener, and every callback written down as "Event format unit" lines.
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
        Sdk = MediationSdk.For(Device);
        Listen("interstitial", Sdk.Callbacks.Interstitial);
        Listen("rewarded", Sdk.Callbacks.Rewarded);
        Listen("banner", Sdk.Callbacks.Banner);
        Sdk.Callbacks.OnSdkInitializedEvent += _ => Events.Add("Initialized");
    }

    /// <summary>Every load fills after exactly half a second; no display fails; rewards before the close.</summary>
    public static AdProfile Always { get; } = AdProfile.Default with
    {
        FillRate = 1, LoadLatency = (0.5, 0.5), LateRewardShare = 0, CloseDelay = 2, RewardedLength = 3, RevenueRange = (0.01, 0.01),
    };

    public GameEngine Engine => _test.Engine;

    public Driftwell.Engine.Platform.HeadlessBackend Backend => _test.Backend;

    public DesktopDevice Device { get; }

    public MediationSdk Sdk { get; }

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

    private void Listen(string format, AdCallbacks callbacks)
    {
        void Add(string name, string unit, AdInfo? ad)
        {
            Events.Add($"{name} {format} {unit}");
            if (ad is not null) Ads.Add(ad);
        }
        callbacks.OnAdLoadedEvent += (unit, ad) => Add("Loaded", unit, ad);
        callbacks.OnAdLoadFailedEvent += (unit, error) => Add($"LoadFailed({error.Code})", unit, null);
        callbacks.OnAdDisplayedEvent += (unit, ad) => Add("Displayed", unit, ad);
        callbacks.OnAdDisplayFailedEvent += (unit, _, ad) => Add("DisplayFailed", unit, ad);
        callbacks.OnAdClickedEvent += (unit, ad) => Add("Clicked", unit, ad);
        callbacks.OnAdHiddenEvent += (unit, ad) => Add("Hidden", unit, ad);
        callbacks.OnAdRevenuePaidEvent += (unit, ad) => Add("Revenue", unit, ad);
        callbacks.OnAdReceivedRewardEvent += (unit, _, ad) => Add("Reward", unit, ad);
    }

    public void Dispose()
    {
        Device.Dispose();
        _test.Dispose();
    }
}
