using BenchmarkDotNet.Attributes;
using Driftwell.Bench.Threading;
using Velmora.CrossPromo;

namespace Driftwell.Bench.CrossPromo;

/// <summary>
/// A placement's queue of 20 ready entries, handed out and advanced (one impression each) by four
/// threads at once, next to a plain list behind a lock doing the same: read the entry at the pointer,
/// move the pointer on with a wrap. A result is the cost of one hand-out and advance.
/// </summary>
[MemoryDiagnoser]
public class PlacementQueueBenchmarks
{
    private const int Threads = 4;
    private const int PerThread = 20_000;
    private const int Total = Threads * PerThread;
    private const int Entries = 20;

    private readonly ProducerGang _gang = new(Threads);
    private readonly object _gate = new();
    private readonly List<AdData> _plain = new();
    private int _plainIndex;
    private AdQueue _queue = null!;

    [GlobalSetup]
    public void Setup()
    {
        var service = new CrossPromoService(new EditorAdFilter(), static () => null);
        _queue = new AdQueue("default", service);
        for (var i = 0; i < Entries; i++)
        {
            var entry = new AdData
            {
                internalIdentifier = "com.example.game" + i,
                remoteContentAssetUrl = $"http://content/{i}.png",
                localContentAssetUrl = $"/cache/{i}.png",
                remoteHostAssetUrl = "http://content/page.html",
                localHostAssetUrl = "/cache/page.html",
            };
            _queue.Add(entry);
            _plain.Add(entry);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _gang.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Total)]
    public void PlainLockedQueue()
    {
        _gang.Run(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                AdData entry;
                lock (_gate) entry = _plain[_plainIndex >= Entries ? _plainIndex = 0 : _plainIndex];
                lock (_gate) _plainIndex++;
                GC.KeepAlive(entry);
            }
        });
        _gang.Wait();
    }

    [Benchmark(OperationsPerInvoke = Total)]
    public void AdQueueHandOutAndAdvance()
    {
        _gang.Run(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                GC.KeepAlive(_queue.GetNextReadyQueueElement(true, true));
                _queue.Advance();
            }
        });
        _gang.Wait();
    }
}
