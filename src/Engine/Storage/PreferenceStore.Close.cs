namespace Driftwell.Engine;

public sealed partial class PreferenceStore
{
    private const int KeysNamedAtClose = 20;

    /// <summary>
    /// Gives the writer up to <paramref name="wait"/> for the commits that wait for a busy file, then
    /// closes the file. What was not written by then is said in one line; reads keep their values.
    /// </summary>
    private void Close(TimeSpan wait)
    {
        Thread? writer;
        lock (_gate)
        {
            if (_mode == StoreMode.Closed) return;
            _closing = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        if (writer is not null && !writer.Join(wait))
        {
            _stop.Cancel();
            writer.Join();
        }

        PendingCommit[] left;
        TaskCompletionSource<bool>? checkpoint;
        lock (_gate)
        {
            left = _queue.ToArray();
            _queue.Clear();
            (checkpoint, _checkpoint) = (_checkpoint, null);
            _mode = StoreMode.Closed;
        }
        foreach (var pending in left) pending.Done.TrySetResult(false);
        checkpoint?.TrySetResult(false);
        if (left.Length > 0) ReportNotWritten(left, wait);

        lock (_fileGate)
        {
            CloseStatements();
            _database?.Dispose();
            _database = null;
        }
        _stop.Dispose();
    }

    private void ReportNotWritten(PendingCommit[] left, TimeSpan wait)
    {
        var changes = left.SelectMany(p => p.Changes).ToArray();
        var keys = changes.Any(c => c.Key is null)
            ? ["every key (cleared)"]
            : changes.Select(c => $"'{c.Key}'").Distinct().ToList();
        var named = string.Join(", ", keys.Take(KeysNamedAtClose)) + (keys.Count > KeysNamedAtClose ? $" and {keys.Count - KeysNamedAtClose} more" : "");
        _log.Error($"{left.Length} commit(s) of stored preferences ({keys.Count} key(s)) were not written to '{Path}': the file stayed busy for the {wait.TotalSeconds:0.###} s given at close; not stored: {named}.");
    }
}
