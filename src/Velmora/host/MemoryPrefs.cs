/*
 * Keeps text and integers in two maps with case-sensitive keys; a setter first removes the key
 * from the other map, so the last write also decides the key's type. Nothing reaches a disk: Save
 * only raises a counter, and a group write records its keys, which lets a caller check both.
 */
using System.Collections.Concurrent;

namespace Velmora.Host;

/// <summary>A stored-preferences store that lives in memory (headless runs and tests); optionally shared between hosts to model a restart.</summary>
public sealed class MemoryPrefs : IHostPrefs
{
    private readonly ConcurrentDictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _ints = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key);

    /// <summary>
    /// A key last stored as an integer gives the default: after SetInt("a", 5), GetString("a", "x")
    /// returns "x".
    /// </summary>
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        _ints.TryRemove(key, out _);
        _strings[key] = value ?? "";
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.TryRemove(key, out _);
        _ints[key] = value;
    }

    public void DeleteKey(string key)
    {
        _strings.TryRemove(key, out _);
        _ints.TryRemove(key, out _);
    }

    public void Save() => SaveCount++;

    /// <summary>The groups written by <see cref="SetInts"/>, in order.</summary>
    public List<string[]> Groups { get; } = new();

    public Task<bool> SetInts(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Keys are recorded before the values are set, and an empty list still adds an empty
        // group.
        lock (Groups) Groups.Add(values.Select(v => v.Key).ToArray());
        foreach (var (key, value) in values) SetInt(key, value);
        return Task.FromResult(true);
    }
}
