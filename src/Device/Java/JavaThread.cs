namespace Driftwell.Device.Java;

/// <summary>
/// The thread a device's Java side calls back on, like the Java thread of a phone: one long-lived
/// background thread per device, started on the first post, running posted work one item at a time in
/// order. Managed proxies therefore see their callbacks off the engine's main thread, as they would on a
/// phone; code that touches engine objects must hand over to the main thread itself. Work running here
/// sees its device as <see cref="DesktopDevice.Current"/>.
/// </summary>
public sealed class JavaThread : IDisposable
{
    public const string ThreadName = "Java thread (desktop device)";

    private readonly DesktopDevice _device;
    private readonly object _gate = new();
    private readonly Queue<Action> _work = new();
    private Thread? _thread;
    private int _pending;
    private bool _stopping;

    internal JavaThread(DesktopDevice device) => _device = device;

    /// <summary>The managed id of the thread, or null before the first post.</summary>
    public int? ManagedThreadId
    {
        get { lock (_gate) return _thread?.ManagedThreadId; }
    }

    public bool IsCurrent
    {
        get { lock (_gate) return _thread is not null && _thread == Thread.CurrentThread; }
    }

    /// <summary>Runs <paramref name="work"/> on the Java thread after the work posted before it.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            if (_stopping)
            {
                _device.Log.Warning("Java thread: work posted after the device was shut down was dropped.");
                return;
            }
            _work.Enqueue(work);
            _pending++;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = ThreadName };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until everything posted so far, and everything that work posts in turn, has run. False when
    /// the timeout passed first. Not callable from the Java thread itself.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsCurrent) throw new InvalidOperationException("The Java thread cannot wait for itself to become idle.");
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_pending > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
            return true;
        }
    }

    /// <summary>Stops the thread once the work already posted has run; later posts are dropped with a warning.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        if (thread is not null && thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Run()
    {
        using var scope = DesktopDevice.Enter(_device);
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (_work.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_work.Count == 0) return;
                work = _work.Dequeue();
            }
            try
            {
                work();
            }
            catch (Exception failure)
            {
                // On a phone an uncaught exception here would end the app; on the desktop it is reported
                // and the thread carries on, so one faulty callback cannot silence every later one.
                _device.Log.Error("Java thread: uncaught exception in a callback: " + failure);
            }
            finally
            {
                lock (_gate)
                {
                    _pending--;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
