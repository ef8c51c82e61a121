using System.Text.Json;

namespace Velmora.Config;

/// <summary>
/// One scalar of the configuration tree, held as text with the kind of JSON value it came from, so the
/// tree can be written back unchanged. Raises <see cref="Changed"/> when a patch changes it.
/// </summary>
public sealed class ObservableProperty
{
    private string? _value;

    public ObservableProperty(string? value, JsonValueKind kind = JsonValueKind.String)
    {
        _value = value;
        Kind = value is null ? JsonValueKind.Null : kind;
    }

    public event Action<ObservableProperty>? Changed;

    /// <summary>The value as text ("5", "true", "abc"); null for a JSON null.</summary>
    public string? Value => _value;

    public JsonValueKind Kind { get; private set; }

    public bool IsNull => Kind == JsonValueKind.Null;

    /// <summary>Sets the value; returns whether it changed (and raised <see cref="Changed"/>).</summary>
    public bool Set(string? value, JsonValueKind kind)
    {
        if (value is null) kind = JsonValueKind.Null;
        if (string.Equals(_value, value, StringComparison.Ordinal) && Kind == kind) return false;
        _value = value;
        Kind = kind;
        Changed?.Invoke(this);
        return true;
    }

    public bool SameAs(ObservableProperty other) => Kind == other.Kind && string.Equals(_value, other._value, StringComparison.Ordinal);

    public ObservableProperty Clone() => new(_value, Kind);

    public override string ToString() => _value ?? "null";
}
