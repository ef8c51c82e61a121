using Driftwell.Engine;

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
    private HeldCallbacks? _held;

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

    /// <summary>Whether posted work is held for the main thread (<see cref="HoldForFrames"/>).</summary>
    public bool IsHeld
    {
        get { lock (_gate) return _held is not null; }
    }

    /// <summary>
    /// From now on, work posted here runs on the engine's main thread <paramref name="frames"/> frames
    /// after it was posted, in the order posted, instead of on the Java thread: what a replay needs, where
    /// the device's answers must come at the same frames every run. Call on the main thread, before the
    /// first post.
    /// </summary>
    public void HoldForFrames(GameEngine engine, int frames)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        lock (_gate)
        {
            if (_held is not null) throw new InvalidOperationException("The Java thread already holds its work for the main thread.");
            var root = engine.CreateObject(HeldCallbacks.ObjectName);
            engine.DontDestroyOnLoad(root);
            _held = root.AddComponent<HeldCallbacks>();
            _held.Attach(this, engine, frames);
        }
    }

    /// <summary>Runs <paramref name="work"/> on the Java thread after the work posted before it (or held, see <see cref="HoldForFrames"/>).</summary>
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
            if (_held is { } held)
            {
                _pending++;
                held.Hold(work);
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

    /// <summary>Runs one piece of held work on the main thread, as the Java thread would run it.</summary>
    internal void RunHeld(Action work)
    {
        using var scope = DesktopDevice.Enter(_device);
        RunOne(work);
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
            RunOne(work);
        }
    }

    private void RunOne(Action work)
    {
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
