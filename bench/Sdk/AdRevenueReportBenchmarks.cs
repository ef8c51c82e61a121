using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Driftwell.Device;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Attribution;
using Driftwell.Device.Journal;
using Driftwell.Device.Profile;
using Driftwell.Device.Social;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Kestrova.HyperCasual;
using Velmora.Firebase;
using Velmora.Host;
using Velmora.Utility;

namespace Driftwell.Bench.Sdk;

/// <summary>
/// One paid impression's revenue report (<c>ImpressionRevenue.OnAdRevenuePaid</c>: the lifetime revenue
/// with its threshold walk and stored value, two analytics events, the attribution SDK's ad revenue
/// and the social SDK's purchase log, each SDK reached through the Java bridge and writing its
/// journal), next to the three journal lines serialised with System.Text.Json and appended directly.
/// "per call" is the main thread's time; "until flushed" includes waiting for every line to be on the disk.
/// </summary>
[MemoryDiagnoser]
public class AdRevenueReportBenchmarks
{
    /// <summary>
    /// BenchmarkDotNet divides the time of an invocation by this number, so the flushed results are
    /// per report, with the final wait spread over 64 of them.
    /// </summary>
    private const int Batch = 64;

    private static readonly AdInfo Impression = new("unit-interstitial-1", "SeaNetwork", "level_end", 0.0125);

    private string _root = "";
    private GameEngine _engine = null!;
    private DesktopDevice _device = null!;
    private AdImpressionTracker _tracker = null!;
    private JournalAnalytics _analytics = null!;
    private DeviceJournal _attribution = null!;
    private DeviceJournal _social = null!;
    private DeviceJournal[] _peers = [];

    [GlobalSetup]
    public void Setup()
    {
        // A new folder for each setup keeps journals and stored values of an earlier run out of
        // this one, and lets Cleanup delete the whole tree.
        _root = Path.Combine(Path.GetTempPath(), "driftwell-bench-revenue", Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root), Seed = 1 };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        _engine = new GameEngine(settings, backend);
        _engine.Log.ToConsole = false;
        _device = new DesktopDevice(_engine);
        // The device is installed before the SDK calls below, because calls such as SocialSdk.Init
        // and AppsFlyer.logAdRevenue are static and are not handed a device.
        DesktopDevice.Install(_device);
        var folder = Path.Combine(_engine.Paths.PersistentDataPath, AdvertisingSettings.DeviceFolderName);
        DeviceProfile.Default.ApplyTo(_device, folder, 1);
        HostEnvironment.Current = new EngineHost(_engine, developmentBuild: false);
        ThreadUtility.SetMainThreadId();

        _analytics = new JournalAnalytics(new DeviceJournal(Path.Combine(folder, "bench-analytics.jsonl"), "analytics", _engine.Log));
        // The delegate returns the one instance held in the field, so the journal flushed by the
        // benchmarks is the one the report writes to. Cleanup puts the registered services back.
        SdkServices.Analytics = () => _analytics;
        var remote = new Remote();
        SdkServices.RemoteConfig = () => remote;
        SocialSdk.Init("bench", null);
        // Initialisation finishes on the Java thread, hence the wait of up to 10 seconds. Going on
        // without it would let LegSocial skip its call and measure an empty method.
        if (!_device.JavaThread.WaitIdle(TimeSpan.FromSeconds(10)) || !SocialSdk.IsInitialized) throw new InvalidOperationException("The social SDK did not start.");
        _attribution = AttributionLib.For(_device).Journal;
        _social = SocialLib.For(_device).Journal;

        _tracker = _engine.CreateObject(AdImpressionTracker.ObjectName).AddComponent<AdImpressionTracker>();
        // The value is dropped: the call is made here so that any work tied to the first read
        // falls outside the measurements.
        _tracker.GetLifetimeRevenue();
        // The order matters, as AppendDirect picks the journals by index: 0 for analytics, 1 for
        // attribution, 2 for social.
        _peers = new[] { "peer-analytics.jsonl", "peer-attribution.jsonl", "peer-social.jsonl" }
            .Select(n => new DeviceJournal(Path.Combine(folder, n), "peer", _engine.Log)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The folder goes last, after the journals, device and engine that may hold files in it
        // are disposed; an open file can make the delete fail. The device goes before the engine
        // it was built on.
        SdkServices.UseRegistered();
        foreach (var peer in _peers) peer.Dispose();
        _analytics.Journal.Dispose();
        _device.Dispose();
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "three journal lines, System.Text.Json, per call")]
    public void DirectPerCall() => AppendDirect();

    [Benchmark(Description = "ad revenue report, per call")]
    public void ReportPerCall() => ImpressionRevenue.OnAdRevenuePaid(Impression.AdUnitIdentifier, Impression, _tracker);

    /// <summary>
    /// Each call adds to the same running total, so the state is not reset between invocations: 80
    /// calls at 0.0125 add 1.0.
    /// </summary>
    [Benchmark(Description = "leg: lifetime revenue and thresholds")]
    public void LegLifetime() => _tracker.IncreaseLifetimeRevenue(Impression.Revenue);

    [Benchmark(Description = "leg: attribution ad revenue")]
    public void LegAttribution() => AppsFlyer.logAdRevenue(Impression.NetworkName, ImpressionRevenue.MediationNetwork, Impression.Revenue, "USD", LegParameters);

    [Benchmark(Description = "leg: social purchase")]
    public void LegSocial()
    {
        if (SocialSdk.IsInitialized) SocialSdk.LogPurchase(Impression.Revenue, "USD", LegParameters);
    }

    [Benchmark(Description = "leg: two analytics events")]
    public void LegAnalytics()
    {
        // Built on each call, so its allocation counts towards this leg. Both events can share it
        // because LogEvent copies the entries before adding its own.
        var parameters = new Dictionary<string, object>
        {
            ["ad_platform"] = ImpressionRevenue.AdPlatform, ["ad_source"] = Impression.NetworkName, ["ad_format"] = Impression.Placement,
            ["ad_unit_name"] = Impression.AdUnitIdentifier, ["currency"] = "USD", ["value"] = Impression.Revenue,
        };
        _analytics.LogEvent("ad_impression", parameters);
        _analytics.LogEvent("custom_ad_impression", parameters);
    }

    /// <summary>
    /// Built once and shared, so the attribution and social legs do not include the cost of making
    /// their parameters.
    /// </summary>
    private static readonly Dictionary<string, string> LegParameters = new() { ["ad_format"] = "level_end", ["ad_unit_name"] = "unit" };

    [Benchmark(OperationsPerInvoke = Batch, Description = "three journal lines, System.Text.Json, until flushed")]
    public void DirectUntilFlushed()
    {
        // Each AppendDirect adds four lines, so an invocation queues 256: 128 for analytics and 64
        // for each of the other two. The flushes then wait for them.
        for (var i = 0; i < Batch; i++) AppendDirect();
        foreach (var peer in _peers) peer.Flush(TimeSpan.FromSeconds(30));
    }

    [Benchmark(OperationsPerInvoke = Batch, Description = "ad revenue report, until flushed")]
    public void ReportUntilFlushed()
    {
        for (var i = 0; i < Batch; i++) ImpressionRevenue.OnAdRevenuePaid(Impression.AdUnitIdentifier, Impression, _tracker);
        // The report spreads its lines over three journals, so all three must be flushed before
        // the time covers the same work as the direct version.
        _analytics.Journal.Flush(TimeSpan.FromSeconds(30));
        _attribution.Flush(TimeSpan.FromSeconds(30));
        _social.Flush(TimeSpan.FromSeconds(30));
    }

    // What the three SDKs write for one report: two analytics lines, one attribution line, one social line.
    private void AppendDirect()
    {
        // One timestamp serves all the lines of a call, whereas JournalAnalytics takes a new one
        // for each event.
        var time = DateTimeOffset.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var name in new[] { "ad_impression", "custom_ad_impression" })
        {
            _peers[0].Append(new TextRecord(JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["ad_platform"] = "appLovinMAX", ["ad_source"] = Impression.NetworkName, ["ad_format"] = Impression.Placement,
                ["ad_unit_name"] = Impression.AdUnitIdentifier, ["currency"] = "USD", ["value"] = Impression.Revenue, ["time"] = time, ["name"] = name,
            })));
        }
        _peers[1].Append(new TextRecord(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["kind"] = "adRevenue", ["monetizationNetwork"] = Impression.NetworkName, ["mediationNetwork"] = "AppLovin MAX", ["revenue"] = Impression.Revenue,
            ["currency"] = "USD", ["parameters"] = new Dictionary<string, string> { ["ad_format"] = Impression.Placement, ["ad_unit_name"] = Impression.AdUnitIdentifier }, ["time"] = time,
        })));
        _peers[2].Append(new TextRecord(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["kind"] = "purchase", ["amount"] = Impression.Revenue, ["currency"] = "USD",
            ["parameters"] = new Dictionary<string, string> { ["ad_platform"] = "appLovinMAX", ["ad_source"] = Impression.NetworkName }, ["time"] = time,
        })));
    }

    /// <summary>A line serialised by the caller, written as it is.</summary>
    private sealed class TextRecord(string json) : IJournalRecord
    {
        /// <summary>
        /// Validation can be skipped only because the callers pass JsonSerializer output, which is
        /// valid and, with the default options, unindented. Text with line breaks would be written
        /// as it is and split the record over several lines.
        /// </summary>
        public void Write(Utf8JsonWriter writer) => writer.WriteRawValue(json, skipInputValidation: true);
    }

    private sealed class Remote : IFirebaseRemoteConfigService
    {
        /// <summary>
        /// The interface demands these events, but nothing is ever raised: the empty accessors drop
        /// subscribers without storing them. Code that needs the configuration must therefore read
        /// the flags below, which are true from the start.
        /// </summary>
        public event Action? FirebaseRemoteConfigInitializedSuccessful { add { } remove { } }
        public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded { add { } remove { } }
        public event Action? RemoteConfigLoadingFailed { add { } remove { } }
        public bool IsInitialized => true;
        public bool IsRemoteConfigInitialized => true;
        public bool IsRemoteConfigLoaded => true;
        /// <summary>
        /// The only key offered; values are strings, as remote configuration delivers them, so the
        /// flag is text and not a boolean.
        /// </summary>
        public IReadOnlyDictionary<string, string> RemoteConfig { get; } = new Dictionary<string, string> { ["FB_TRACKING_IMPRESSION"] = "TRUE" };
        public void FetchRemoteConfig() { }
        public void Initialize() { }
        public void Deinitialize() { }
    }

    /// <summary>The analytics leg until the analytics library is reached from here: each event one journal line.</summary>
    private sealed class JournalAnalytics(DeviceJournal journal) : IFirebaseService
    {
        public DeviceJournal Journal { get; } = journal;

        public string? AppInstanceId { get; set; }

        public bool IsInitialized => true;

        /// <summary>
        /// An event without parameters still becomes a full line, holding just the time and the
        /// name.
        /// </summary>
        public void LogEvent(string name) => LogEvent(name, new Dictionary<string, object>());

        public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters)
        {
            // Copying leaves the caller's dictionary unchanged. The indexer form overwrites, so a
            // parameter already called "time" or "name" is replaced instead of throwing.
            var line = new Dictionary<string, object>(parameters) { ["time"] = DateTimeOffset.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture), ["name"] = name };
            // Serialising happens here on the calling thread, so its cost belongs to the "per
            // call" results and not just to the flushed ones.
            Journal.Append(new TextRecord(JsonSerializer.Serialize(line)));
        }

        /// <summary>
        /// The remaining members do nothing and leave no line in the journal.
        /// </summary>
        public void LogEventOnce(string name) { }

        public void SetUserPropertyString(string name, string value) { }

        public void SetConsent(bool hasConsent) { }

        public void SetUserId(string userID) { }

        public void Initialize() { }

        public void Deinitialize() { }
    }
}
