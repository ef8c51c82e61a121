using Driftwell.Engine;

namespace Driftwell.Device.Journal;

/// <summary>
/// What a library collects goes through the user's decision: allowed, a record goes to the journal;
/// denied, nothing is kept; before a decision, records wait in memory (the oldest dropped past a
/// bound) and go to the journal, in order, on a grant, or are dropped on a denial.
/// </summary>
public sealed class CollectionGate
{
    private readonly object _gate = new();
    private readonly Queue<IJournalRecord> _pending = new();
    private readonly DeviceJournal _journal;
    private readonly int _pendingLimit;
    private readonly EngineLog _log;
    private CollectionState _state;
    private bool _warnedFull;

    public CollectionGate(DeviceJournal journal, int pendingLimit, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(journal);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(pendingLimit, 0);
        _journal = journal;
        _pendingLimit = pendingLimit;
        _log = log;
    }

    public DeviceJournal Journal => _journal;

    public CollectionState State
    {
        get { lock (_gate) return _state; }
    }

    /// <summary>Records waiting for the decision.</summary>
    public int Pending
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>True unless collection was denied: what the library may keep for its next records.</summary>
    public bool MayKeep => State != CollectionState.Denied;

    public void Record(IJournalRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (_gate)
        {
            switch (_state)
            {
                case CollectionState.Allowed:
                    _journal.Append(record);
                    return;
                case CollectionState.Denied:
                    return;
            }
            if (_pending.Count >= _pendingLimit)
            {
                if (_pendingLimit == 0) return;
                _pending.Dequeue();
                if (!_warnedFull)
                {
                    _warnedFull = true;
                    _log.Warning($"The {_journal.What} records waiting for the user's consent passed {_pendingLimit}; the oldest are dropped.");
                }
            }
            _pending.Enqueue(record);
        }
    }

    /// <summary>The user decided (again): a grant writes what waited, a denial drops it and stops collection.</summary>
    public void Decide(bool allowed)
    {
        lock (_gate)
        {
            _state = allowed ? CollectionState.Allowed : CollectionState.Denied;
            if (allowed)
                while (_pending.Count > 0) _journal.Append(_pending.Dequeue());
            else _pending.Clear();
        }
    }
}
