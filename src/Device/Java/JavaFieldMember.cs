/*
 * Gives a C# field and a C# property one shared shape, so a Java field can be read or written
 * without knowing which backs it. The constructor settles type, staticness and access once by
 * reflection, and Get and Set then go to whichever of the two members is set.
 */
using System.Reflection;

namespace Driftwell.Device.Java;

/// <summary>One Java-visible field of an implementation: a C# field or property.</summary>
internal sealed class JavaFieldMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public JavaFieldMember(string javaName, MemberInfo member)
    {
        JavaName = javaName;
        _field = member as FieldInfo;
        _property = member as PropertyInfo;
        if (_field is null && _property is null) throw new ArgumentException("A Java field is a C# field or property.", nameof(member));
        Type = _field?.FieldType ?? _property!.PropertyType;
        // A property has no static flag of its own, so it is taken from the getter, or from the
        // setter when the property is write-only.
        IsStatic = _field?.IsStatic ?? (_property!.GetMethod ?? _property.SetMethod)!.IsStatic;
        CanRead = _field is not null || _property!.GetMethod is not null;
        // Readonly and const fields count as not writable; a property needs a setter.
        CanWrite = _field is not null ? !_field.IsInitOnly && !_field.IsLiteral : _property!.SetMethod is not null;
        Interface = member.GetCustomAttribute<JavaInterfaceAttribute>()?.Name;
    }

    public string JavaName { get; }

    public Type Type { get; }

    public bool IsStatic { get; }

    public bool CanRead { get; }

    public bool CanWrite { get; }

    public string? Interface { get; }

    /// <summary>
    /// The target is ignored for static members, so null will do there. Reflection wraps what a
    /// property getter throws, and the inner exception is translated to its Java counterpart: an
    /// InvalidOperationException surfaces as java.lang.IllegalStateException.
    /// </summary>
    public object? Get(object? target)
    {
        try
        {
            return _field is not null ? _field.GetValue(target) : _property!.GetValue(target);
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
        {
            throw JavaException.FromImplementation(wrapped.InnerException);
        }
    }

    public void Set(object? target, object? value)
    {
        try
        {
            if (_field is not null) _field.SetValue(target, value);
            else _property!.SetValue(target, value);
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
        {
            throw JavaException.FromImplementation(wrapped.InnerException);
        }
    }
}
