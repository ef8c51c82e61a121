namespace Driftwell.Engine;

internal enum StoredKind
{
    Int = 0,
    Float = 1,
    Text = 2,
}

/// <summary>One stored preference: its type and its value.</summary>
internal readonly record struct StoredValue(StoredKind Kind, long Integer, double Real, string? Text)
{
    public static StoredValue FromInt(int value) => new(StoredKind.Int, value, 0, null);

    public static StoredValue FromFloat(float value) => new(StoredKind.Float, 0, value, null);

    public static StoredValue FromText(string value) => new(StoredKind.Text, 0, 0, value);
}

/// <summary>
/// One change of a batch: a key set to a value, a key deleted (no value), or every key deleted (no key).
/// </summary>
internal readonly record struct PreferenceChange(string? Key, StoredValue? Value)
{
    public static PreferenceChange Set(string key, StoredValue value) => new(key, value);

    public static PreferenceChange Delete(string key) => new(key, null);

    public static readonly PreferenceChange DeleteAll = new(null, null);
}
