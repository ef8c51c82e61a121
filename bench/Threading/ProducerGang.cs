namespace Driftwell.Bench.Threading;

/// <summary>Long-lived producer threads that each run the same work when told, so no run pays for starting threads.</summary>
internal sealed class ProducerGang : IDisposable
{
    private readonly Thread[] _threads;
    private readonly Barrier _start;
    private readonly CountdownEvent _done;
    private volatile Action? _work;
    private volatile bool _stopping;

    public ProducerGang(int count)
    {
        _start = new Barrier(count + 1);
        _done = new CountdownEvent(count);
        _threads = new Thread[count];
        for (var i = 0; i < count; i++)
        {
            _threads[i] = new Thread(Loop) { IsBackground = true, Name = "producer " + i };
            _threads[i].Start();
        }
    }

    /// <summary>Starts <paramref name="work"/> on every producer and returns at once.</summary>
    public void Run(Action work)
    {
        _work = work;
        _done.Reset();
        _start.SignalAndWait();
    }

    public void Wait() => _done.Wait();

    private void Loop()
    {
        while (true)
        {
            _start.SignalAndWait();
            if (_stopping) return;
            _work!();
            _done.Signal();
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _start.SignalAndWait();
        foreach (var thread in _threads) thread.Join();
    }
}
