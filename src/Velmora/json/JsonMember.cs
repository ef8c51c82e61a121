/*
 * Lets the reader and the updater treat fields and properties alike. Each constructor fills one of
 * the two reflection handles, and the accessors use the field when it is there, else the property.
 */
using System.Reflection;

namespace Velmora.Serialization.Json;

/// <summary>One serialised field or property of a class: its JSON name, type and accessors.</summary>
internal sealed class JsonMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public JsonMember(FieldInfo field, string name)
    {
        _field = field;
        Name = name;
        CodeName = field.Name;
        Type = field.FieldType;
    }

    public JsonMember(PropertyInfo property, string name)
    {
        _property = property;
        Name = name;
        CodeName = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public string CodeName { get; }

    public Type Type { get; }

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>
    /// A boxed struct is changed inside its box, so a caller that unboxed a copy must store it
    /// back.
    /// </summary>
    public void SetValue(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
