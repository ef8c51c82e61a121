using Driftwell.Engine;

namespace Driftwell.Game.Replay;

/// <summary>Collects the engine's log lines between two snapshots of a replay (lines may come from any thread).</summary>
public sealed class ReplayLogCollector : IDisposable
{
    private readonly EngineLog _log;
    private readonly Action<LogEntry> _listener;
    private readonly object _gate = new();
    private List<string> _lines = new();

    public ReplayLogCollector(EngineLog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _listener = Collect;
        _log.AddListener(_listener);
    }

    /// <summary>Hands over the lines logged since the last call, in the order they were logged.</summary>
    public List<string> Take()
    {
        lock (_gate)
        {
            var taken = _lines;
            _lines = new List<string>();
            return taken;
        }
    }

    private void Collect(LogEntry entry)
    {
        var line = EngineLog.Format(entry);
        lock (_gate) _lines.Add(line);
    }

    public void Dispose() => _log.RemoveListener(_listener);
}
