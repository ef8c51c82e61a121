namespace Driftwell.Device.Java;

public sealed partial class JavaCallLog
{
    // The ring starts small and doubles up to the capacity: most devices in tests cross a few hundred times.
    private const int FirstRingLength = 64;

    private Entry[] _ring = [];
    private int _start;
    private int _count;

    /// <summary>The slot of the call at <paramref name="index"/>, oldest first (under the gate).</summary>
    private ref Entry EntryAt(int index) => ref _ring[(_start + index) % _ring.Length];

    /// <summary>The slot for the next call: a free one, or the oldest call's once the log is full (under the gate).</summary>
    private ref Entry NextEntry()
    {
        if (_count == _ring.Length && _ring.Length < Capacity) Grow();
        if (_count < _ring.Length)
        {
            _count++;
            return ref EntryAt(_count - 1);
        }
        ref var oldest = ref _ring[_start];
        _start = (_start + 1) % _ring.Length;
        _dropped++;
        return ref oldest;
    }

    private void Grow()
    {
        var grown = new Entry[Math.Min(Capacity, Math.Max(FirstRingLength, _ring.Length * 2))];
        for (var i = 0; i < _count; i++) grown[i] = EntryAt(i);
        _ring = grown;
        _start = 0;
    }

    private void ClearRing()
    {
        // The slots let go of what they held: arguments and targets of old calls are not kept alive.
        Array.Clear(_ring);
        _start = 0;
        _count = 0;
    }

    /// <summary>
    /// One recorded crossing. The first <see cref="InlineArguments"/> arguments are kept in the slot; a call
    /// with more gets its own copy of the list. The arguments themselves are the values that crossed
    /// (boxes, strings, Java objects), never the caller's array, which the bridge reuses.
    /// </summary>
    private struct Entry
    {
        private const int InlineArguments = 4;

        public JavaCallKind Kind;
        public string ClassName;
        public string Member;
        private long _sequence;
        private int _threadId;
        private int _argumentCount;
        private object? _argument0;
        private object? _argument1;
        private object? _argument2;
        private object? _argument3;
        private object?[]? _allArguments;
        private object? _result;
        private Exception? _error;
        private object? _target;
        private JavaCall? _call;

        public void Set(long sequence, JavaCallKind kind, string className, string member, ReadOnlySpan<object?> arguments,
            object? result, Exception? error, object? target, int threadId)
        {
            this = default;
            (_sequence, Kind, ClassName, Member, _result, _error, _target, _threadId) =
                (sequence, kind, className, member, result, error, target, threadId);
            _argumentCount = arguments.Length;
            if (arguments.Length > InlineArguments)
            {
                _allArguments = arguments.ToArray();
                return;
            }
            if (arguments.Length > 0) _argument0 = arguments[0];
            if (arguments.Length > 1) _argument1 = arguments[1];
            if (arguments.Length > 2) _argument2 = arguments[2];
            if (arguments.Length > 3) _argument3 = arguments[3];
        }

        public JavaCall ToCall() =>
            _call ??= new JavaCall(_sequence, Kind, ClassName, Member, Arguments(), _result, _error, _target, _threadId);

        private readonly object?[] Arguments()
        {
            if (_allArguments is not null) return _allArguments;
            if (_argumentCount == 0) return [];
            var arguments = new object?[_argumentCount];
            arguments[0] = _argument0;
            if (_argumentCount > 1) arguments[1] = _argument1;
            if (_argumentCount > 2) arguments[2] = _argument2;
            if (_argumentCount > 3) arguments[3] = _argument3;
            return arguments;
        }
    }
}
