namespace Driftwell.Engine;

/// <summary>
/// The stored-preferences store: integer, float and text values under string keys, kept in
/// "prefs.sqlite" in the persistent data folder. Reads come from memory; every change is committed to
/// the file at once in its own transaction, so a crash at any moment leaves each key with its old or its
/// new value. Any thread may use it (one small lock).
/// </summary>
/// <remarks>
/// The file is opened on first use. A file that cannot be opened or read is reported once, set aside as
/// "prefs.sqlite.corrupt-N" for inspection and replaced by an empty store.
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    /// <summary>The store's file name in the persistent data folder.</summary>
    public const string FileName = "prefs.sqlite";

    private readonly object _gate = new();
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _typeWarned = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    public PreferenceStore(string path, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _log = log ?? throw new ArgumentNullException(nameof(log));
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

    public void SetInt(string key, int value) => Set(key, StoredValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.FromText(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureOpen();
            if (_values.Remove(key)) WriteDelete(key);
        }
    }

    /// <summary>Deletes every key, including those other parts of the program keep here.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            EnsureOpen();
            _values.Clear();
            WriteDeleteAll();
        }
    }

    /// <summary>
    /// Changes are committed as they are made; this also makes them safe from a power cut (a full
    /// checkpoint of the write-ahead log into the file).
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            EnsureOpen();
            Checkpoint();
        }
    }

    public void Dispose()
    {
        lock (_gate) CloseConnection();
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureOpen();
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _typeWarned.Remove(key);
            WriteUpsert(key, value);
        }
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
