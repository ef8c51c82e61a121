namespace Velmora.Host;

/// <summary>The stored-preferences store as the framework uses it (text and integer values by key).</summary>
public interface IHostPrefs
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    /// <summary>Makes every change so far durable.</summary>
    void Save();

    /// <summary>
    /// Sets every value in one transaction of the store, so a crash keeps all of them or none.
    /// Completes with true once the store confirms they landed, false when it could not write them.
    /// </summary>
    Task<bool> SetInts(IReadOnlyList<KeyValuePair<string, int>> values);
}
