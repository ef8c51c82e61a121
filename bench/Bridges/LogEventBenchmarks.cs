/*
 * Times analytics logging through the Firebase service against a peer that does its work on the
 * calling thread. Setup builds the device, then the service, then looks up the analytics library
 * on that device, and opens the peer's file in the same temporary folder. Both sides log the same
 * parameter map. The single-call benchmarks time the call alone, while the thousand-call ones end
 * with a flush, so lines still queued or buffered are counted too.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Driftwell.Device;
using Driftwell.Device.Analytics;
using Velmora;
using Velmora.Consent;
using Velmora.Firebase.Android;
using Velmora.Host;
using DeviceAnalytics = Driftwell.Device.Analytics.Analytics;

namespace Driftwell.Bench.Bridges;

/// <summary>
/// <c>IFirebaseService.LogEvent</c> with a five-entry parameter map, through the bridge to the device's
/// analytics library and its journal, with collection allowed: the caller's (the main thread's) time
/// and allocation per call, and the throughput of a thousand calls until every line is in the file.
/// Beside each, the peer: the same line built as a record, serialised with <c>JsonSerializer</c> and
/// appended to a file on the calling thread.
/// </summary>
[MemoryDiagnoser]
public class LogEventBenchmarks
{
    private const int Batch = 1000;

    /// <summary>
    /// Built once and only read here, so filling the map is in neither side's time. The values
    /// cover the four types PeerType names: string, double, int and bool.
    /// </summary>
    private readonly Dictionary<string, object> _parameters = new()
    {
        ["ad_type"] = "interstitial",
        ["placement"] = "port",
        ["revenue"] = 0.0125,
        ["attempt"] = 2,
        ["cached"] = true,
    };

    private string _folder = null!;
    private DesktopDevice _device = null!;
    private AndroidFirebaseService _service = null!;
    private DeviceAnalytics _library = null!;
    private FileStream _peerFile = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "driftwell-bench-analytics", Guid.NewGuid().ToString("N"));
        _device = new DesktopDevice();
        _device.Log.ToConsole = false;
        // The settings go on the device before the service starts and before the library is looked
        // up; the folder they name is the one Cleanup deletes.
        _device.Shared(() => new AnalyticsSettings { Folder = _folder, Seed = 1 });
        DesktopDevice.Install(_device);
        var consent = new GrantedConsent();
        _service = new AndroidFirebaseService(() => consent, () => new MemoryPrefs(), () => new AndroidFirebaseNativeProxy(() => null, _ => { }));
        _service.Initialize();
        _library = DeviceAnalytics.For(_device);
        // FileMode.Append creates a missing file but not a missing folder, so the folder has to
        // exist before the peer's file is opened.
        Directory.CreateDirectory(_folder);
        _peerFile = new FileStream(Path.Combine(_folder, "peer.jsonl"), FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The service, the peer's file and the device are closed before the folder goes, since an
        // open file can make the delete fail on Windows.
        _service.Deinitialize();
        _peerFile.Dispose();
        _device.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "peer: JsonSerializer line appended, one call")]
    public void PeerOne() => PeerAppend();

    [Benchmark(Description = "LogEvent(name, five parameters), caller's time")]
    public void LogEventOne() => _service.LogEvent("ad_shown", _parameters);

    /// <summary>
    /// The measured time is divided by the 1000 operations, so the result is a cost per line and
    /// can be read beside the single calls.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Batch, Description = "peer: 1000 lines appended and flushed")]
    public void PeerThroughput()
    {
        for (var i = 0; i < Batch; i++) PeerAppend();
        // Hands the stream's buffer to the operating system without forcing it onto the disk.
        _peerFile.Flush(flushToDisk: false);
    }

    [Benchmark(OperationsPerInvoke = Batch, Description = "LogEvent x1000 until every line is in the journal")]
    public void LogEventThroughput()
    {
        for (var i = 0; i < Batch; i++) _service.LogEvent("ad_shown", _parameters);
        // A journal still behind after 30 seconds fails the run, so a time that leaves out
        // unwritten lines is not reported.
        if (!_library.Journal.Flush(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("The journal did not catch up.");
    }

    private void PeerAppend()
    {
        var parameters = new Dictionary<string, PeerValue>(_parameters.Count);
        foreach (var (key, value) in _parameters) parameters[key] = new PeerValue(PeerType(value), value);
        // In a custom format ':' stands for the culture's time separator; the invariant culture
        // keeps the text the same on any machine.
        var line = new PeerLine(DateTimeOffset.UtcNow.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture),
            "ad_shown", parameters, null, new Dictionary<string, string>());
        var bytes = JsonSerializer.SerializeToUtf8Bytes(line);
        _peerFile.Write(bytes);
        _peerFile.WriteByte((byte)'\n');
    }

    private static string PeerType(object value) => value switch
    {
        string => "String",
        bool => "boolean",
        int => "int",
        double => "double",
        _ => value.GetType().Name,
    };

    /// <summary>
    /// The value is declared as object, so JsonSerializer writes it by its runtime type: attempt
    /// becomes {"type":"int","value":2}. The parameter names are the JSON names, so renaming one
    /// changes the line.
    /// </summary>
    public sealed record PeerValue(string type, object value);

    public sealed record PeerLine(string utc, string name, Dictionary<string, PeerValue> parameters, string? userId, Dictionary<string, string> userProperties);

    private sealed class GrantedConsent : CoreService, IConsentService
    {
        /// <summary>
        /// Consent stays granted for the whole run, so handlers have nothing to hear and are not
        /// kept.
        /// </summary>
        public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged
        {
            add { }
            remove { }
        }

        public ConsentStatus GetConsentStatus(ConsentType consentType) => ConsentStatus.Granted;

        public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
        {
        }

        public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => throw new NotSupportedException();

        public Task<ConsentViewResult> OpenConsentManagementAsync() => throw new NotSupportedException();
    }
}
