namespace Driftwell.Engine;

/// <summary>
/// Changes to the stored preferences that land together: after a crash at any moment the file holds all
/// of them or none. Made by <see cref="PreferenceStore.Batch"/>; nothing happens until <see cref="Commit"/>.
/// </summary>
public sealed class PreferenceBatch
{
    private readonly PreferenceStore _store;
    private readonly List<PreferenceChange> _changes = new();
    private bool _committed;

    internal PreferenceBatch(PreferenceStore store) => _store = store;

    /// <summary>The number of changes so far.</summary>
    public int Count => _changes.Count;

    public PreferenceBatch SetInt(string key, int value) => Add(key, StoredValue.FromInt(value));

    public PreferenceBatch SetFloat(string key, float value) => Add(key, StoredValue.FromFloat(value));

    public PreferenceBatch SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Add(key, StoredValue.FromText(value));
    }

    public PreferenceBatch DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfCommitted();
        _changes.Add(PreferenceChange.Delete(key));
        return this;
    }

    /// <summary>
    /// Reads see the changes at once; the file gets them as one transaction, now when the store is free,
    /// otherwise from the store's writer as soon as it is. The task says whether they reached the file:
    /// false when they could not be written (the store is read-only, failed, or was closed first).
    /// </summary>
    public Task<bool> Commit()
    {
        ThrowIfCommitted();
        _committed = true;
        return _store.Commit(_changes);
    }

    private PreferenceBatch Add(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfCommitted();
        _changes.Add(PreferenceChange.Set(key, value));
        return this;
    }

    private void ThrowIfCommitted()
    {
        if (_committed) throw new InvalidOperationException("This batch of stored preferences was committed already; make a new one with PreferenceStore.Batch().");
    }
}
