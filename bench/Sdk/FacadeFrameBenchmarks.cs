using BenchmarkDotNet.Attributes;
using Driftwell.Device;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Mediation;
using Driftwell.Device.Profile;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Kestrova.HyperCasual;
using Velmora.Consent;
using Velmora.Host;
using Velmora.Utility;

namespace Driftwell.Bench.Sdk;

/// <summary>
/// A steady-state frame with the SDK running (the facade started, ads initialised on the desktop
/// mediation SDK, the banner mechanism showing the banner and its mechanisms waiting), next to the same
/// empty frame of an engine without the SDK. Goal: the facade's per-frame work allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class FacadeFrameBenchmarks
{
    private const int Frames = 60;

    private GameEngine _bare = null!;
    private GameEngine _withSdk = null!;
    private DesktopDevice _device = null!;
    private string _root = "";

    /// <summary>Whether the banner is up (its refreshes are the provider's and the mediation SDK's work, not the frame's).</summary>
    [Params(false, true)]
    public bool Banner { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "driftwell-bench-facade", Guid.NewGuid().ToString("N"));
        _bare = Engine(Path.Combine(_root, "bare"));
        _withSdk = Engine(Path.Combine(_root, "sdk"));
        _device = new DesktopDevice(_withSdk);
        DesktopDevice.Install(_device);
        // Every load fills: no failed load waits to be tried again in the measured frames.
        DeviceProfile.Default.With(AdProfile.FillRateKey, "1")
            .ApplyTo(_device, Path.Combine(_withSdk.Paths.PersistentDataPath, AdvertisingSettings.DeviceFolderName), 1);
        HostEnvironment.Current = new EngineHost(_withSdk, developmentBuild: false);
        ThreadUtility.SetMainThreadId();
        var consent = new DecidedConsent();
        SdkServices.Consent = () => consent;

        TAMSU.StartTAMSU();
        // Past the mediation SDK's start too: a banner asked for before it is up is never made.
        for (var i = 0; i < 600 && !Loaded(); i++) Frame(_withSdk);
        if (Banner) TAMSU.ShowBanner();
        // Past the loads and the first banner: what is left is the steady state.
        for (var i = 0; i < 600; i++) Frame(_withSdk);
        if (!TAMSU.InitializationComplete) throw new InvalidOperationException("The SDK's ads did not start.");
        if (!Loaded() || Banner != (MediationModel.For(_device).BannerOnScreen is not null))
            throw new InvalidOperationException("The SDK's ads did not load: the measured frames would be its retries.");
    }

    private static bool Loaded() => TAMSU.InitializationComplete && TAMSU.IsInterstitialReady("p") && TAMSU.IsRewardedReady("p");

    private static GameEngine Engine(string root)
    {
        // The packaged resources beside the benchmark, as the game reads them beside itself: without the
        // local configuration the ad units have no identifiers, every load fails and is retried.
        var paths = ApplicationPaths.UnderRoot(root) with { DataPath = AppContext.BaseDirectory };
        var settings = new EngineSettings { Paths = paths, Seed = 1 };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        return engine;
    }

    private static void Frame(GameEngine engine)
    {
        engine.RunFrame();
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void FrameWithoutSdk()
    {
        for (var i = 0; i < Frames; i++) Frame(_bare);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWithSdk()
    {
        for (var i = 0; i < Frames; i++) Frame(_withSdk);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _device.Dispose();
        _withSdk.Dispose();
        _bare.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Every consent decided and granted, as after the first start's popup.</summary>
    private sealed class DecidedConsent : IConsentService
    {
        public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged { add { } remove { } }

        public bool IsInitialized => true;

        public ConsentStatus GetConsentStatus(ConsentType consentType) => ConsentStatus.Granted;

        public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) { }

        public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => Task.FromResult(new ConsentViewResult([]));

        public Task<ConsentViewResult> OpenConsentManagementAsync() => Task.FromResult(new ConsentViewResult([]));

        public void Initialize() { }

        public void Deinitialize() { }
    }
}
