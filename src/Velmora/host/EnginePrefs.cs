/*
 * Passes each preference call straight to the engine's store and keeps no values of its own. Only
 * the group write adds a step: it collects the integers in one store batch and returns the task of
 * that batch's commit.
 */
using Driftwell.Engine;

namespace Velmora.Host;

/// <summary>The engine's stored-preferences store as the framework sees it.</summary>
public sealed class EnginePrefs : IHostPrefs
{
    private readonly PreferenceStore _store;

    public EnginePrefs(PreferenceStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public bool HasKey(string key) => _store.HasKey(key);

    public string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public void SetString(string key, string value) => _store.SetString(key, value);

    public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _store.SetInt(key, value);

    public void DeleteKey(string key) => _store.DeleteKey(key);

    public void Save() => _store.Save();

    public Task<bool> SetInts(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var batch = _store.Batch();
        // Values go to the batch, not through the store's own SetInt, so they all belong to the
        // single commit below.
        foreach (var (key, value) in values) batch.SetInt(key, value);
        return batch.Commit();
    }
}
