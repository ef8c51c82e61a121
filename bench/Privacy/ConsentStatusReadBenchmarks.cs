using BenchmarkDotNet.Attributes;
using Velmora.Consent;
using Velmora.Host;

namespace Driftwell.Bench.Privacy;

/// <summary>
/// A consent status read as frame code makes it (<c>IConsentService.GetConsentStatus</c>: the service,
/// the status controller, then the stored-preferences store or the platform's advertising-identifier
/// source), next to <c>Dictionary&lt;string,int&gt;.TryGetValue</c> of the same stored key.
/// </summary>
[MemoryDiagnoser]
public class ConsentStatusReadBenchmarks
{
    private const string Key = "consent_status_Analytics";

    private readonly Dictionary<string, int> _peer = new(StringComparer.Ordinal);
    private ConsentService _service = null!;

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(Key, (int)ConsentStatus.Granted);
        prefs.SetInt("consent_status_AdvertisingIdentifier", (int)ConsentStatus.Denied);
        _peer[Key] = (int)ConsentStatus.Granted;
        var platform = new AndroidAdvertisingIdentifierStatusData(() => prefs, run => run(), TimeProvider.System, () => TimeSpan.FromSeconds(5));
        _service = new ConsentService(
            () => new ConsentConfigNode(),
            _ => new ConsentStatusController(new LocalStoreConsentStatusData(prefs), platform),
            () => Task.CompletedTask);
        // No views are configured, so the automatic ask finds nothing it can show; the reads below are what is measured.
        _service.Initialize();
        _service.AutomaticAsk?.Wait();
        if (_service.GetConsentStatus(ConsentType.Analytics) != ConsentStatus.Granted) throw new InvalidOperationException("The store did not read back.");
    }

    [Benchmark(Baseline = true, Description = "Dictionary<string,int>.TryGetValue, same key")]
    public int Peer() => _peer.TryGetValue(Key, out var value) ? value : 0;

    [Benchmark(Description = "GetConsentStatus(Analytics), stored preferences")]
    public ConsentStatus Analytics() => _service.GetConsentStatus(ConsentType.Analytics);

    [Benchmark(Description = "GetConsentStatus(AdvertisingIdentifier), platform source")]
    public ConsentStatus AdvertisingIdentifier() => _service.GetConsentStatus(ConsentType.AdvertisingIdentifier);
}
