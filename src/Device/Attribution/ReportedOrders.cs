using System.Text.Json;
using System.Text.Json.Nodes;
using Driftwell.Engine;
using Driftwell.Device.Journal;

namespace Driftwell.Device.Attribution;

/// <summary>
/// The order ids the attribution SDK has reported, across runs: the journal keeps only its file and one
/// previous generation, so every id whose line reached the journal is also kept in
/// "attribution-orders.json" beside it (a JSON array, replaced whole through a temporary file so a crash
/// leaves the old or the new list, never half of one). Both are read at start; an id in either is
/// reported. The list is written off the calling thread, after the journal confirmed the order's line.
/// </summary>
internal sealed class ReportedOrders
{
    public const string FileName = "attribution-orders.json";

    private readonly object _gate = new();
    private readonly object _fileGate = new();
    // Every order reported or being reported: a finished report's task is true, a pending one's is its write.
    private readonly Dictionary<string, Task<bool>> _reports = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _kept = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    public ReportedOrders(string? indexPath, string? journalPath, EngineLog log)
    {
        IndexPath = indexPath;
        _log = log;
        var inIndex = ReadIndex(indexPath);
        var inJournal = ReadJournal(journalPath, log);
        _kept.UnionWith(inIndex);
        _kept.UnionWith(inJournal);
        foreach (var id in _kept) _reports[id] = Reported;
        // A run that ended between a journal line and the list: the list catches up before a rotation can lose it.
        if (indexPath is not null && !inIndex.IsSupersetOf(inJournal)) _ = Task.Run(Save);
    }

    public string? IndexPath { get; }

    private static readonly Task<bool> Reported = Task.FromResult(true);

    /// <summary>
    /// The report of <paramref name="orderId"/>: the earlier one when the order is reported or being
    /// reported, otherwise the one <paramref name="write"/> starts now. Its task is true once the order's
    /// line is in the journal and the list was written; false when the line was not kept (the order may
    /// be reported again).
    /// </summary>
    public Task<bool> Report(string orderId, Func<Task<bool>> write)
    {
        lock (_gate)
        {
            if (_reports.TryGetValue(orderId, out var report)) return report;
            report = write().ContinueWith(t => Settle(orderId, t.IsCompletedSuccessfully && t.Result), TaskScheduler.Default);
            _reports[orderId] = report;
            return report;
        }
    }

    private bool Settle(string orderId, bool written)
    {
        lock (_gate)
        {
            if (!written)
            {
                _reports.Remove(orderId);
                return false;
            }
            _kept.Add(orderId);
        }
        Save();
        return true;
    }

    private void Save()
    {
        if (IndexPath is null) return;
        // One writer at a time, each with the list as it is when its turn comes: a later write never loses an id.
        lock (_fileGate)
        {
            string[] ids;
            lock (_gate) ids = [.. _kept];
            var temporary = IndexPath + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(IndexPath)!);
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    JsonSerializer.Serialize(stream, ids);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temporary, IndexPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"{AttributionLib.JavaName}: the reported orders cannot be kept in {IndexPath} ({e.Message}); the journal still holds them until it rotates twice.");
            }
        }
    }

    private HashSet<string> ReadIndex(string? path)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (path is null || !File.Exists(path)) return ids;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            foreach (var id in JsonSerializer.Deserialize<string?[]>(stream) ?? [])
                if (!string.IsNullOrEmpty(id)) ids.Add(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.Warning($"{AttributionLib.JavaName}: the reported orders in {path} cannot be read ({e.Message}); the journal's are used.");
        }
        return ids;
    }

    /// <summary>The order ids the journal (and its previous generation) holds as validated.</summary>
    private static HashSet<string> ReadJournal(string? journalPath, EngineLog log)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (journalPath is null) return ids;
        try
        {
            foreach (var line in JournalLines.Read(journalPath))
            {
                try
                {
                    if (JsonNode.Parse(line) is JsonObject entry && (string?)entry["kind"] == "validatedPurchase" && (string?)entry["orderId"] is { Length: > 0 } id)
                        ids.Add(id);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException)
                {
                    // A line someone edited by hand; the rest still counts.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{AttributionLib.JavaName}: the journal {journalPath} cannot be read ({e.Message}); orders only it holds may be reported again.");
        }
        return ids;
    }
}
