using Driftwell.Engine;

namespace Driftwell.Device.Journal;

/// <summary>
/// A journal a person can read of what one of the device's libraries sent: one JSON line per record,
/// appended on a thread of its own so that no caller ever waits for the disk. Lines reach the file in
/// whole batches of whole lines; one left torn by a crash is cut off when the journal is next opened.
/// Past <see cref="RotateBytes"/> the file becomes the one previous generation (<see cref="PreviousPath"/>)
/// and a new one starts. A folder that cannot be written is logged once; its records are dropped and
/// the game goes on.
/// </summary>
public sealed partial class DeviceJournal : IDisposable
{
    /// <summary>1 MiB a generation: thousands of records.</summary>
    public const long DefaultRotateBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly Queue<IJournalRecord> _queue = new();
    private readonly List<IJournalRecord> _batch = new();
    private readonly EngineLog _log;
    private Thread? _thread;
    private bool _stopping;
    private long _appended;
    private long _done;

    /// <param name="path">The journal file; null keeps no journal (records are counted and dropped).</param>
    /// <param name="what">What the journal holds, for the log ("analytics", "crash").</param>
    /// <param name="log">Where problems with the file are said.</param>
    /// <param name="rotateBytes">The size past which the file is rotated.</param>
    public DeviceJournal(string? path, string what, EngineLog log, long rotateBytes = DefaultRotateBytes)
    {
        ArgumentNullException.ThrowIfNull(what);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(rotateBytes, 1);
        Path = path;
        What = what;
        _log = log;
        RotateBytes = rotateBytes;
    }

    public string? Path { get; }

    public string What { get; }

    public long RotateBytes { get; }

    /// <summary>The previous generation of the file (replaced at each rotation).</summary>
    public string? PreviousPath => Path is null ? null : Path + ".1";

    /// <summary>Lines that reached the file so far.</summary>
    public long LinesWritten => Interlocked.Read(ref _linesWritten);

    /// <summary>Hands <paramref name="record"/> to the journal's thread; returns at once.</summary>
    public void Append(IJournalRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (_gate)
        {
            if (_stopping)
            {
                (record as IConfirmedJournalRecord)?.Confirm(false);
                return;
            }
            _queue.Enqueue(record);
            _appended++;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = $"{What} journal (desktop device)" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every record appended so far is in the file (or dropped); false when the timeout passed first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var target = _appended;
            while (_done < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>
    /// Writes <paramref name="record"/> on the calling thread after everything appended before it: for
    /// the last record of a process that is about to end, which cannot wait for the journal's thread.
    /// </summary>
    public void WriteNow(IJournalRecord record, TimeSpan flushTimeout)
    {
        ArgumentNullException.ThrowIfNull(record);
        Flush(flushTimeout);
        lock (_fileGate) WriteRecords([record]);
    }

    /// <summary>Writes what is queued, then stops the thread and closes the file. Later records are dropped.</summary>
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
        if (thread is not null && thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(10));
        lock (_fileGate) CloseFile();
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                while (_queue.Count > 0) _batch.Add(_queue.Dequeue());
            }
            var before = Interlocked.Read(ref _linesWritten);
            var written = false;
            try
            {
                lock (_fileGate) WriteRecords(_batch);
                // Without a file nothing is kept, and nothing is waiting to be.
                written = Path is null || Interlocked.Read(ref _linesWritten) - before == _batch.Count;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A record that cannot be written costs itself, never the thread and the records after it.
                _log.Warning($"The {What} journal could not write a record: {e.Message}");
            }
            foreach (var record in _batch) (record as IConfirmedJournalRecord)?.Confirm(written);
            lock (_gate)
            {
                _done += _batch.Count;
                Monitor.PulseAll(_gate);
            }
            _batch.Clear();
        }
    }
}
