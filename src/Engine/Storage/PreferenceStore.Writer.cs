using Polly;
using Polly.Retry;
using SQLitePCL;

namespace Driftwell.Engine;

public sealed partial class PreferenceStore
{
    private enum WriteOutcome
    {
        Written,
        Busy,
        Failed,
    }

    private sealed record PendingCommit(PreferenceChange[] Changes, TaskCompletionSource<bool> Done);

    private static readonly Task<bool> Written = Task.FromResult(true);
    private static readonly Task<bool> NotWritten = Task.FromResult(false);

    // A busy file is retried until it is free or the store closes: quick at first (another program's
    // commit is over in a moment), then every half second at most.
    private static readonly ResiliencePipeline<WriteOutcome> UntilFree = new ResiliencePipelineBuilder<WriteOutcome>()
        .AddRetry(new RetryStrategyOptions<WriteOutcome>
        {
            ShouldHandle = args => ValueTask.FromResult(args.Outcome.Result == WriteOutcome.Busy),
            MaxRetryAttempts = int.MaxValue,
            BackoffType = DelayBackoffType.Exponential,
            UseJitter = true,
            Delay = TimeSpan.FromMilliseconds(5),
            MaxDelay = TimeSpan.FromMilliseconds(500),
        })
        .Build();

    // The commits that wait for the writer, oldest first; the head stays queued until it is done, so a
    // new commit can tell that it must not overtake it. Guarded by _gate.
    private readonly Queue<PendingCommit> _queue = new();
    private readonly CancellationTokenSource _stop = new();
    private TaskCompletionSource<bool>? _checkpoint;
    private Thread? _writer;
    private bool _closing;

    // The connection and what only its user touches: one user at a time. The main thread only ever tries
    // to take it; the writer thread never asks for _gate while it holds it.
    private readonly object _fileGate = new();
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private bool _busyReported;
    private readonly HashSet<int> _failuresReported = new();

    /// <summary>Tries the commit at once when nothing waits before it and the file is free; otherwise the writer thread gets it. Called under _gate.</summary>
    private Task<bool> Write(PreferenceChange[] changes)
    {
        if (_mode != StoreMode.Writable) return NotWritten;
        if (_queue.Count == 0 && Monitor.TryEnter(_fileGate))
        {
            WriteOutcome outcome;
            try
            {
                outcome = TryWrite(changes);
            }
            finally
            {
                Monitor.Exit(_fileGate);
            }
            if (outcome != WriteOutcome.Busy) return outcome == WriteOutcome.Written ? Written : NotWritten;
        }
        var pending = new PendingCommit(changes, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        _queue.Enqueue(pending);
        WakeWriter();
        return pending.Done.Task;
    }

    /// <summary>Called under _gate.</summary>
    private Task<bool> RequestCheckpoint()
    {
        if (_mode != StoreMode.Writable) return NotWritten;
        _checkpoint ??= new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        WakeWriter();
        return _checkpoint.Task;
    }

    private void WakeWriter()
    {
        if (_writer is null)
        {
            _writer = new Thread(RunWriter) { IsBackground = true, Name = "Preferences writer" };
            _writer.Start();
        }
        Monitor.PulseAll(_gate);
    }

    /// <summary>The writer thread: the waiting commits in order, each retried until it lands, then a checkpoint when one was asked for.</summary>
    private void RunWriter()
    {
        while (true)
        {
            PendingCommit? next;
            TaskCompletionSource<bool>? checkpoint = null;
            lock (_gate)
            {
                while (_queue.Count == 0 && _checkpoint is null && !_closing) Monitor.Wait(_gate);
                if (_queue.Count > 0) next = _queue.Peek();
                else if (_checkpoint is not null) (next, checkpoint, _checkpoint) = (null, _checkpoint, null);
                else return;
            }
            if (checkpoint is not null)
            {
                checkpoint.TrySetResult(Checkpoint());
                continue;
            }
            WriteOutcome outcome;
            try
            {
                outcome = UntilFree.Execute(static (state, _) =>
                {
                    lock (state.store._fileGate) return state.store.TryWrite(state.changes);
                }, (store: this, changes: next!.Changes), _stop.Token);
            }
            catch (OperationCanceledException)
            {
                // The store is closing and gave up waiting; what is left is reported there.
                return;
            }
            lock (_gate) _queue.Dequeue();
            next.Done.TrySetResult(outcome == WriteOutcome.Written);
        }
    }

    /// <summary>One transaction with every change of the batch; a busy file gives up at once. Called under _fileGate.</summary>
    private WriteOutcome TryWrite(PreferenceChange[] changes)
    {
        var database = _database!;
        var rc = database.TryRun("BEGIN IMMEDIATE");
        if (rc == raw.SQLITE_OK)
        {
            foreach (var change in changes)
            {
                rc = Step(database, change);
                if (rc != raw.SQLITE_DONE) break;
            }
            if (rc == raw.SQLITE_DONE) rc = database.TryRun("COMMIT");
            if (rc != raw.SQLITE_OK)
            {
                var message = database.LastError;
                database.TryRun("ROLLBACK");
                return Failure(rc, message);
            }
            if (_busyReported)
            {
                _busyReported = false;
                _log.Info($"Stored preferences in '{Path}' are free again; the changes that waited are written.");
            }
            return WriteOutcome.Written;
        }
        return Failure(rc, database.LastError);
    }

    private WriteOutcome Failure(int rc, string message)
    {
        if (IsBusy(rc))
        {
            if (!_busyReported)
                _log.Warning($"Stored preferences in '{Path}' are busy ({message}); changes are kept and written in order as soon as the file is free.");
            _busyReported = true;
            return WriteOutcome.Busy;
        }
        if (_failuresReported.Add(rc & 0xFF))
            _log.Error($"Stored preferences could not be written to '{Path}' ({message}); the values stay in memory for this run and are written with their next change.");
        return WriteOutcome.Failed;
    }

    private int Step(SqliteDatabase database, PreferenceChange change)
    {
        if (change.Key is null)
        {
            var rc = database.TryRun("DELETE FROM prefs");
            return rc == raw.SQLITE_OK ? raw.SQLITE_DONE : rc;
        }
        if (change.Value is { } value) return StepUpsert(change.Key, value);
        raw.sqlite3_bind_text(_delete!, 1, change.Key);
        return SqliteDatabase.TryStep(_delete!);
    }

    private int StepUpsert(string key, StoredValue value)
    {
        var upsert = _upsert!;
        raw.sqlite3_bind_text(upsert, 1, key);
        raw.sqlite3_bind_int64(upsert, 2, (long)value.Kind);
        // The value's own type picks how it is bound (integer, real or text), so no column type is forced.
        _ = value.Kind switch
        {
            StoredKind.Int => raw.sqlite3_bind_int64(upsert, 3, value.Integer),
            // The database cannot hold a NaN; it is kept as NULL, which only a NaN float row can be.
            StoredKind.Float when double.IsNaN(value.Real) => raw.sqlite3_bind_null(upsert, 3),
            StoredKind.Float => raw.sqlite3_bind_double(upsert, 3, value.Real),
            _ => raw.sqlite3_bind_text(upsert, 3, value.Text!),
        };
        return SqliteDatabase.TryStep(upsert);
    }

    /// <summary>A full checkpoint of the write-ahead log into the file; a busy file leaves it to the next one.</summary>
    private bool Checkpoint()
    {
        lock (_fileGate)
        {
            if (_database is null) return false;
            try
            {
                // One row: whether it could not finish for another connection, then the log's frames.
                return _database.Query("PRAGMA wal_checkpoint(FULL)") is [[0L, ..], ..];
            }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                Failure(e.SqliteErrorCode, e.Message);
                return false;
            }
        }
    }

    private void PrepareStatements(SqliteDatabase database)
    {
        CloseStatements();
        _upsert = database.Prepare(
            "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _delete = database.Prepare("DELETE FROM prefs WHERE key = ?1");
    }

    private void CloseStatements()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = null;
        _delete = null;
    }
}
