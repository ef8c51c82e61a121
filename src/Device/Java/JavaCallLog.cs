namespace Driftwell.Device.Java;

/// <summary>
/// Every crossing of one device's bridge, in order, so tests can assert on exactly what passed. Written from
/// any thread (callers, the Java thread, message senders); readers get snapshots.
/// </summary>
public sealed class JavaCallLog
{
    private readonly object _gate = new();
    private readonly List<JavaCall> _calls = new();
    private long _sequence;

    /// <summary>Raised after each recorded call, on the thread that made it.</summary>
    public event Action<JavaCall>? Recorded;

    public int Count
    {
        get { lock (_gate) return _calls.Count; }
    }

    /// <summary>A copy of the calls recorded so far, oldest first.</summary>
    public IReadOnlyList<JavaCall> Snapshot()
    {
        lock (_gate) return _calls.ToArray();
    }

    /// <summary>The recorded calls on <paramref name="className"/>, optionally only those of one member.</summary>
    public IReadOnlyList<JavaCall> For(string className, string? member = null)
    {
        lock (_gate)
            return _calls.Where(c => c.ClassName == className && (member is null || c.Member == member)).ToArray();
    }

    /// <summary>The recorded method calls (static or instance, any class) named <paramref name="member"/>.</summary>
    public IReadOnlyList<JavaCall> CallsTo(string member)
    {
        lock (_gate) return _calls.Where(c => c.IsCallTo(member)).ToArray();
    }

    public void Clear()
    {
        lock (_gate) _calls.Clear();
    }

    /// <summary>
    /// Waits until a call matching <paramref name="match"/> has been recorded (also one recorded before the
    /// wait began), or the timeout passes. For tests that wait on another thread's crossing.
    /// </summary>
    public JavaCall? WaitFor(Func<JavaCall, bool> match, TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            var scanned = 0;
            while (true)
            {
                for (; scanned < _calls.Count; scanned++)
                    if (match(_calls[scanned])) return _calls[scanned];
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return null;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
                // A Clear() while waiting restarts the scan over what is left.
                if (scanned > _calls.Count) scanned = 0;
            }
        }
    }

    internal JavaCall Record(JavaCallKind kind, string className, string member, object?[] arguments,
        object? result, Exception? error, object? target)
    {
        JavaCall call;
        lock (_gate)
        {
            call = new JavaCall(++_sequence, kind, className, member, arguments, result, error, target,
                Environment.CurrentManagedThreadId);
            _calls.Add(call);
            Monitor.PulseAll(_gate);
        }
        Recorded?.Invoke(call);
        return call;
    }
}
