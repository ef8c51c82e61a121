/*
 * Typed putters and getters of the bundle, which hand their work to the shared Put and Get. A
 * putter accepts a null key like another key and replaces an existing value in place, whatever its
 * type was. A getter matches the exact stored type and otherwise returns its default, so each
 * getter must ask for the type its putter stored.
 */
using Driftwell.Device.Java;

namespace Driftwell.Device.Java.Android;

public sealed partial class Bundle
{
    [JavaMethod("putString")]
    public void PutString(string? key, string? value) => Put(key, value);

    [JavaMethod("putInt")]
    public void PutInt(string? key, int value) => Put(key, Boxes.Of(value));

    [JavaMethod("putLong")]
    public void PutLong(string? key, long value) => Put(key, value);

    [JavaMethod("putFloat")]
    public void PutFloat(string? key, float value) => Put(key, value);

    [JavaMethod("putDouble")]
    public void PutDouble(string? key, double value) => Put(key, value);

    [JavaMethod("putBoolean")]
    public void PutBoolean(string? key, bool value) => Put(key, Boxes.Of(value));

    /// <summary>
    /// The array itself is stored, not a copy, so later changes to its elements show in what
    /// getStringArray returns.
    /// </summary>
    [JavaMethod("putStringArray")]
    public void PutStringArray(string? key, string?[]? value) => Put(key, value);

    [JavaMethod("putIntArray")]
    public void PutIntArray(string? key, int[]? value) => Put(key, value);

    [JavaMethod("putLongArray")]
    public void PutLongArray(string? key, long[]? value) => Put(key, value);

    [JavaMethod("putBundle")]
    public void PutBundle(string? key, Bundle? value) => Put(key, value);

    [JavaMethod("getString")]
    public string? GetString(string? key) => Get<string?>(key, null, "String");

    /// <summary>
    /// A key holding null gives defaultValue too, without the warning that a value of another type
    /// logs.
    /// </summary>
    [JavaMethod("getString")]
    public string? GetString(string? key, string? defaultValue) => Get(key, defaultValue, "String") ?? defaultValue;

    [JavaMethod("getInt")]
    public int GetInt(string? key) => Get(key, 0, "Integer");

    [JavaMethod("getInt")]
    public int GetInt(string? key, int defaultValue) => Get(key, defaultValue, "Integer");

    /// <summary>
    /// A boxed int is not a long: after putInt("n", 5), getLong("n") returns 0 and logs a warning
    /// when the bundle has a device.
    /// </summary>
    [JavaMethod("getLong")]
    public long GetLong(string? key) => Get(key, 0L, "Long");

    [JavaMethod("getLong")]
    public long GetLong(string? key, long defaultValue) => Get(key, defaultValue, "Long");

    [JavaMethod("getFloat")]
    public float GetFloat(string? key) => Get(key, 0f, "Float");

    [JavaMethod("getFloat")]
    public float GetFloat(string? key, float defaultValue) => Get(key, defaultValue, "Float");

    [JavaMethod("getDouble")]
    public double GetDouble(string? key) => Get(key, 0d, "Double");

    [JavaMethod("getDouble")]
    public double GetDouble(string? key, double defaultValue) => Get(key, defaultValue, "Double");

    [JavaMethod("getBoolean")]
    public bool GetBoolean(string? key) => Get(key, false, "Boolean");

    [JavaMethod("getBoolean")]
    public bool GetBoolean(string? key, bool defaultValue) => Get(key, defaultValue, "Boolean");

    [JavaMethod("getStringArray")]
    public string?[]? GetStringArray(string? key) => Get<string?[]?>(key, null, "String[]");

    [JavaMethod("getIntArray")]
    public int[]? GetIntArray(string? key) => Get<int[]?>(key, null, "int[]");

    [JavaMethod("getLongArray")]
    public long[]? GetLongArray(string? key) => Get<long[]?>(key, null, "long[]");

    /// <summary>
    /// Returns the same instance putBundle stored, so changes made through it are seen by this
    /// bundle; null when the key is absent.
    /// </summary>
    [JavaMethod("getBundle")]
    public Bundle? GetBundle(string? key) => Get<Bundle?>(key, null, "Bundle");
}
