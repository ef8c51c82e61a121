namespace Driftwell.Device.Java;

/// <summary>
/// Every crossing of one device's bridge, in order, so tests can assert on exactly what passed. Written from
/// any thread (callers, the Java thread, message senders); readers get snapshots. The log keeps the most
/// recent <see cref="Capacity"/> calls, so a long session's traffic (every line of every packaged file
/// read, say) does not grow it without end.
/// </summary>
/// <remarks>
/// Every crossing writes one entry of a ring of reused slots, with its first arguments copied into the
/// slot itself: recording costs no allocation once the ring has grown. The <see cref="JavaCall"/> a reader
/// sees is made from the slot the first time it is read and kept with it, so reading twice gives the same one.
/// </remarks>
public sealed partial class JavaCallLog
{
    public const int DefaultCapacity = 50_000;

    private readonly object _gate = new();

    // Calls dropped from the front (overwritten or cleared) so far, so a waiter's place survives a trim.
    private long _dropped;
    private long _sequence;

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
        get { lock (_gate) return _count; }
    }

    /// <summary>A copy of the calls recorded so far, oldest first.</summary>
    public IReadOnlyList<JavaCall> Snapshot()
    {
        lock (_gate)
        {
            var calls = new JavaCall[_count];
            for (var i = 0; i < _count; i++) calls[i] = CallAt(i);
            return calls;
        }
    }

    /// <summary>The recorded calls on <paramref name="className"/>, optionally only those of one member.</summary>
    public IReadOnlyList<JavaCall> For(string className, string? member = null)
    {
        lock (_gate)
        {
            var found = new List<JavaCall>();
            for (var i = 0; i < _count; i++)
            {
                ref var entry = ref EntryAt(i);
                if (entry.ClassName == className && (member is null || entry.Member == member)) found.Add(CallAt(i));
            }
            return found.ToArray();
        }
    }

    /// <summary>The recorded method calls (static or instance, any class) named <paramref name="member"/>.</summary>
    public IReadOnlyList<JavaCall> CallsTo(string member)
    {
        lock (_gate)
        {
            var found = new List<JavaCall>();
            for (var i = 0; i < _count; i++)
            {
                ref var entry = ref EntryAt(i);
                if (JavaCall.IsCallTo(entry.Kind, entry.Member, member)) found.Add(CallAt(i));
            }
            return found.ToArray();
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _dropped += _count;
            ClearRing();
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
                for (var i = (int)Math.Max(0, next - _dropped); i < _count; i++)
                    if (CallAt(i) is var call && match(call)) return call;
                next = _dropped + _count;
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return null;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
        }
    }

    internal void Record(JavaCallKind kind, string className, string member, ReadOnlySpan<object?> arguments,
        object? result, Exception? error, object? target)
    {
        JavaCall? call = null;
        var recorded = Recorded;
        lock (_gate)
        {
            ref var entry = ref NextEntry();
            entry.Set(++_sequence, kind, className, member, arguments, result, error, target, Environment.CurrentManagedThreadId);
            // Only a listener makes the reader's form of every call; the log alone makes it when read.
            if (recorded is not null) call = entry.ToCall();
            Monitor.PulseAll(_gate);
        }
        if (call is not null) recorded!(call);
    }

    /// <summary>The call at <paramref name="index"/> (oldest first), made from its slot on first read.</summary>
    private JavaCall CallAt(int index) => EntryAt(index).ToCall();
}
