using System.Collections.Concurrent;
using Driftwell.Engine;

namespace Velmora.Host;

/// <summary>
/// A host without an engine: log entries are kept in <see cref="Lines"/> (and optionally echoed to the
/// console), resources come from a dictionary or from a folder, preferences live in memory.
/// </summary>
public sealed class HeadlessHost : IHost
{
    private readonly ConcurrentQueue<LogEntry> _lines = new();
    private readonly ConcurrentDictionary<string, string> _resources = new(StringComparer.Ordinal);
    private readonly bool _writeToConsole;

    public HeadlessHost(HostPaths? paths = null, bool developmentBuild = false, bool writeToConsole = false, IHostPrefs? prefs = null, string? resourceFolder = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "velmora-headless");
        Paths = paths ?? new HostPaths(
            Path.Combine(root, "data"),
            Path.Combine(root, "persistent"),
            Path.Combine(root, "cache"),
            Path.Combine(root, "packaged"));
        IsDevelopmentBuild = developmentBuild;
        _writeToConsole = writeToConsole;
        Prefs = prefs ?? new MemoryPrefs();
        ResourceFolder = resourceFolder;
    }

    public HostPaths Paths { get; }

    public bool IsBatchMode => true;

    public bool IsDevelopmentBuild { get; }

    public IHostPrefs Prefs { get; }

    public GameEngine? Engine => null;

    /// <summary>A folder read as "&lt;folder&gt;/&lt;path&gt;" (with or without ".json"/".txt") when no resource was set by <see cref="SetResource"/>.</summary>
    public string? ResourceFolder { get; }

    public IReadOnlyCollection<LogEntry> Lines => _lines;

    /// <summary>The messages logged so far, in order.</summary>
    public IReadOnlyList<string> Messages => _lines.Select(l => l.Message).ToList();

    public void SetResource(string path, string text) => _resources[StripExtension(path)] = text;

    public void RemoveResource(string path) => _resources.TryRemove(StripExtension(path), out _);

    public void ClearLines() => _lines.Clear();

    public void WriteLog(LogLevel level, string message, GameObject? context)
    {
        var entry = new LogEntry(level, message, context);
        _lines.Enqueue(entry);
        if (_writeToConsole) Console.Error.WriteLine(EngineLog.Format(entry));
    }

    public string? LoadTextResource(string path)
    {
        if (_resources.TryGetValue(StripExtension(path), out var text)) return text;
        if (ResourceFolder is null) return null;
        foreach (var candidate in new[] { path, path + ".json", path + ".txt" })
        {
            var full = Path.Combine(ResourceFolder, candidate);
            if (File.Exists(full)) return File.ReadAllText(full);
        }
        return null;
    }

    private static string StripExtension(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Length > 0 ? path[..^ext.Length] : path;
    }
}
