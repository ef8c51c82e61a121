namespace Driftwell.Device.Java;

/// <summary>
/// Every crossing of one device's bridge, in order, so tests can assert on exactly what passed. Written from
/// any thread (callers, the Java thread, message senders); readers get snapshots. The log keeps the most
/// recent <see cref="Capacity"/> calls, so a long session's traffic (every line of every packaged file
/// read, say) does not grow it without end.
/// </summary>
public sealed class JavaCallLog
{
    public const int DefaultCapacity = 50_000;

    private readonly object _gate = new();
    private readonly List<JavaCall> _calls = new();
    private long _sequence;

    // Calls dropped from the front (trimmed or cleared) so far, so a waiter's place survives a trim.
    private long _dropped;

    public JavaCallLog(int capacity = DefaultCapacity)
    {
        if (capacity < 1)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "A call log keeps at least one call.");
        Capacity = capacity;
    }

    /// <summary>How many of the most recent calls are kept.</summary>
    public int Capacity { get; }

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
        lock (_gate)
        {
            _dropped += _calls.Count;
            _calls.Clear();
        }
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
            // Counted over every call ever recorded, so calls dropped while waiting don't shift the place.
            var next = _dropped;
            while (true)
            {
                for (var i = (int)Math.Max(0, next - _dropped); i < _calls.Count; i++)
                    if (match(_calls[i])) return _calls[i];
                next = _dropped + _calls.Count;
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return null;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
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
            if (_calls.Count > Capacity)
            {
                // Drop a quarter at a time, so trimming costs little per call.
                var drop = Math.Max(1, Math.Min(_calls.Count - Capacity + Capacity / 4, _calls.Count - 1));
                _calls.RemoveRange(0, drop);
                _dropped += drop;
            }
            Monitor.PulseAll(_gate);
        }
        Recorded?.Invoke(call);
        return call;
    }
}
