namespace Driftwell.Engine;

/// <summary>
/// The stored-preferences store: integer, float and text values under string keys, kept in
/// "prefs.sqlite" in the persistent data folder. Reads come from memory and see every change at once.
/// Each change (or <see cref="Batch"/> of changes) is one transaction, so a crash at any moment leaves
/// all of it or none of it in the file. Any thread may use it (one small lock).
/// </summary>
/// <remarks>
/// A commit is tried at once and never waits for another program: when the file is busy, the commit
/// goes to the store's one writer thread, which retries it in order until it lands. Only a file that
/// SQLite reports as corrupt is set aside as "prefs.sqlite.corrupt-N"; a locked, read-only or
/// unreachable one is left as it is, read when it can be, and the run keeps its changes in memory.
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    /// <summary>The store's file name in the persistent data folder.</summary>
    public const string FileName = "prefs.sqlite";

    /// <summary>How long closing the store waits by default for commits that are still waiting for the file.</summary>
    public static readonly TimeSpan DefaultWaitAtClose = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _typeWarned = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly TimeSpan _waitAtClose;

    /// <param name="path">The store's file.</param>
    /// <param name="log">Where problems with the file are reported, one line per cause.</param>
    /// <param name="waitAtClose">How long <see cref="Dispose"/> waits for commits still waiting for a busy file (default <see cref="DefaultWaitAtClose"/>).</param>
    public PreferenceStore(string path, EngineLog log, TimeSpan? waitAtClose = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _waitAtClose = waitAtClose ?? DefaultWaitAtClose;
        if (_waitAtClose < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(waitAtClose), waitAtClose, "The wait at close cannot be negative.");
    }

    /// <summary>The store's file.</summary>
    public string Path { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return TryGet(key, StoredKind.Int, out var v) ? (int)v.Integer : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return TryGet(key, StoredKind.Float, out var v) ? (float)v.Real : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return TryGet(key, StoredKind.Text, out var v) ? v.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureOpen();
            return _values.ContainsKey(key);
        }
    }

    /// <summary>A new, empty batch: its changes reach the file together when it is committed.</summary>
    public PreferenceBatch Batch() => new(this);

    public Task<bool> SetInt(string key, int value) => Batch().SetInt(key, value).Commit();

    public Task<bool> SetFloat(string key, float value) => Batch().SetFloat(key, value).Commit();

    public Task<bool> SetString(string key, string value) => Batch().SetString(key, value).Commit();

    public Task<bool> DeleteKey(string key) => Batch().DeleteKey(key).Commit();

    /// <summary>Deletes every key, including those other parts of the program keep here.</summary>
    public Task<bool> DeleteAll() => Commit([PreferenceChange.DeleteAll]);

    /// <summary>
    /// Changes are committed as they are made and survive a crash of the program; this also makes them
    /// safe from a power cut (a full checkpoint of the write-ahead log into the file, on the writer
    /// thread). The task says whether the checkpoint was done.
    /// </summary>
    public Task<bool> Save()
    {
        lock (_gate)
        {
            EnsureOpen();
            return RequestCheckpoint();
        }
    }

    /// <summary>Waits a bounded time for commits still waiting for the file, reports in one line what was not written, and closes the file.</summary>
    public void Dispose() => Close(_waitAtClose);

    internal Task<bool> Commit(IReadOnlyList<PreferenceChange> changes)
    {
        lock (_gate)
        {
            EnsureOpen();
            foreach (var change in changes) Apply(change);
            return changes.Count == 0 ? Task.FromResult(true) : Write(changes.ToArray());
        }
    }

    private void Apply(PreferenceChange change)
    {
        if (change.Key is null)
        {
            _values.Clear();
            _typeWarned.Clear();
            return;
        }
        _typeWarned.Remove(change.Key);
        if (change.Value is { } value) _values[change.Key] = value;
        else _values.Remove(change.Key);
    }

    private bool TryGet(string key, StoredKind kind, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureOpen();
        if (!_values.TryGetValue(key, out value)) return false;
        if (value.Kind == kind) return true;
        // Asking for another type than the one stored is answered with the default, like a missing key.
        if (_typeWarned.Add(key))
            _log.Warning($"Stored preference '{key}' holds a {value.Kind.ToString().ToLowerInvariant()} value, not a {kind.ToString().ToLowerInvariant()}; the default is used.");
        return false;
    }
}
