using System.Text;
using Driftwell.Device.Java;

namespace Driftwell.Device.Java.Android;

/// <summary>
/// "android.os.Bundle": a map from text keys to typed values. As on a phone, a getter of the wrong type
/// gives the default value (with a warning in the log) rather than converting, and keys keep the order
/// they were first put in.
/// </summary>
[JavaClass("android.os.Bundle")]
public sealed partial class Bundle
{
    private readonly List<KeyValuePair<string?, object?>> _entries = new();
    private readonly DesktopDevice? _device;

    public Bundle()
    {
    }

    [JavaConstructor]
    public Bundle(DesktopDevice device) => _device = device;

    /// <summary>A copy of <paramref name="other"/> (the values themselves are shared, as Java copies references).</summary>
    [JavaConstructor]
    public Bundle(DesktopDevice device, Bundle? other)
        : this(device)
    {
        if (other is not null) _entries.AddRange(other._entries);
    }

    /// <summary>The entries in the order their keys were first put.</summary>
    public IReadOnlyList<KeyValuePair<string?, object?>> Entries => _entries.ToArray();

    public IReadOnlyList<string?> Keys => _entries.Select(e => e.Key).ToArray();

    /// <summary>The value under <paramref name="key"/> whatever its type (boxed), for tests that look inside.</summary>
    public bool TryGetValue(string? key, out object? value)
    {
        var index = IndexOf(key);
        value = index >= 0 ? _entries[index].Value : null;
        return index >= 0;
    }

    [JavaMethod("size")]
    public int Size() => _entries.Count;

    [JavaMethod("isEmpty")]
    public bool IsEmpty() => _entries.Count == 0;

    [JavaMethod("containsKey")]
    public bool ContainsKey(string? key) => IndexOf(key) >= 0;

    [JavaMethod("remove")]
    public void Remove(string? key)
    {
        var index = IndexOf(key);
        if (index >= 0) _entries.RemoveAt(index);
    }

    [JavaMethod("clear")]
    public void Clear() => _entries.Clear();

    [JavaMethod("putAll")]
    public void PutAll(Bundle? other)
    {
        if (other is null) return;
        foreach (var entry in other._entries) Put(entry.Key, entry.Value);
    }

    [JavaMethod("toString")]
    public override string ToString()
    {
        var text = new StringBuilder("Bundle[{");
        for (var i = 0; i < _entries.Count; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(_entries[i].Key ?? "null").Append('=').Append(JavaCall.Describe(_entries[i].Value));
        }
        return text.Append("}]").ToString();
    }

    private int IndexOf(string? key)
    {
        for (var i = 0; i < _entries.Count; i++)
            if (string.Equals(_entries[i].Key, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void Put(string? key, object? value)
    {
        var index = IndexOf(key);
        if (index >= 0) _entries[index] = new(key, value);
        else _entries.Add(new(key, value));
    }

    /// <summary>The value under <paramref name="key"/> when it is a <typeparamref name="T"/>; else the default, with a warning when the key holds another type.</summary>
    private T Get<T>(string? key, T defaultValue, string javaType)
    {
        var index = IndexOf(key);
        if (index < 0) return defaultValue;
        var value = _entries[index].Value;
        if (value is T typed) return typed;
        if (value is null && !typeof(T).IsValueType) return defaultValue;
        _device?.Log.Warning(
            $"Bundle: key {key} expected {javaType} but value was a {(value is null ? "null" : _device.Registry.JavaNameOf(value))}. The default value {JavaCall.Describe(defaultValue)} was returned.");
        return defaultValue;
    }
}
