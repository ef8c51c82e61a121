namespace Driftwell.Engine;

/// <summary>
/// One change of a batch: a key set to a value, a key deleted (no value), or every key deleted (no key).
/// </summary>
internal readonly record struct PreferenceChange(string? Key, StoredValue? Value)
{
    public static PreferenceChange Set(string key, StoredValue value) => new(key, value);

    public static PreferenceChange Delete(string key) => new(key, null);

    public static readonly PreferenceChange DeleteAll = new(null, null);
}
