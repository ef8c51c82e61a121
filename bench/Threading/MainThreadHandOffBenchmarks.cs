using BenchmarkDotNet.Attributes;
using Velmora.Utility;

namespace Driftwell.Bench.Threading;

/// <summary>
/// Hand-off of callbacks from four producer threads to one consumer that drains them, as the frame
/// pump does: the framework's queue next to a <see cref="System.Collections.Concurrent.ConcurrentQueue{T}"/>
/// and a lock-and-swap list doing the same work. Each callback is one cached delegate; a result is the
/// cost per callback.
/// </summary>
[MemoryDiagnoser]
public class MainThreadHandOffBenchmarks
{
    private const int Producers = 4;
    private const int PerProducer = 25_000;
    private const int Total = Producers * PerProducer;

    private readonly ProducerGang _gang = new(Producers);
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _queue = new();
    private readonly object _gate = new();
    private List<Action> _incoming = new(1024);
    private List<Action> _draining = new(1024);
    private Action _count = null!;
    private int _executed;

    [GlobalSetup]
    public void Setup()
    {
        _count = () => _executed++;
        ThreadUtility.SetMainThreadId();
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    [GlobalCleanup]
    public void Cleanup() => _gang.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Total)]
    public int LockAndSwapList()
    {
        _executed = 0;
        _gang.Run(() =>
        {
            for (var i = 0; i < PerProducer; i++)
                lock (_gate) _incoming.Add(_count);
        });
        while (_executed < Total)
        {
            lock (_gate) (_incoming, _draining) = (_draining, _incoming);
            for (var i = 0; i < _draining.Count; i++) _draining[i]();
            _draining.Clear();
        }
        _gang.Wait();
        return _executed;
    }

    [Benchmark(OperationsPerInvoke = Total)]
    public int ConcurrentQueueOfActions()
    {
        _executed = 0;
        _gang.Run(() =>
        {
            for (var i = 0; i < PerProducer; i++) _queue.Enqueue(_count);
        });
        while (_executed < Total)
            while (_queue.TryDequeue(out var action)) action();
        _gang.Wait();
        return _executed;
    }

    [Benchmark(OperationsPerInvoke = Total)]
    public int ExecuteOnMainThread()
    {
        _executed = 0;
        ThreadUtility.SetMainThreadId();
        _gang.Run(() =>
        {
            for (var i = 0; i < PerProducer; i++) ThreadUtility.ExecuteOnMainThread(_count);
        });
        while (_executed < Total) ThreadUtility.InvokeAwaitingCallbacks();
        _gang.Wait();
        return _executed;
    }
}
