/*
 * Reads and writes fields by name for the bridge and logs each attempt, whether it succeeds or
 * fails. A read goes from FindField through the field's getter to JavaBinder.ToResult, which
 * checks the declared type and converts the value. A write runs the other way: ToJava converts the
 * value, FindField looks up the field, and TryBind must accept the value before it is stored. A
 * null target means static in both directions, so an instance access that passes null searches the
 * static fields instead.
 */
namespace Driftwell.Device.Java;

internal sealed partial class JavaBridge
{
    /// <summary>Reads a field by name; <paramref name="target"/> is null for a static field.</summary>
    public T GetField<T>(string className, Type implementation, object? target, string fieldName)
    {
        var isStatic = target is null;
        var kind = isStatic ? JavaCallKind.GetStatic : JavaCallKind.GetField;
        // Kept outside the try so that a read whose conversion fails is still logged with the
        // value the field held.
        object? value = null;
        try
        {
            ArgumentNullException.ThrowIfNull(fieldName);
            var field = FindField(className, implementation, fieldName, isStatic);
            if (!field.CanRead) throw JavaException.NoSuchField($"field {fieldName} of class {className} cannot be read");
            value = field.Get(target);
            // The declared type is checked here, after the read: an int field asked for as long
            // throws NoSuchField, because isField picks that error over NoSuchMethod.
            var converted = JavaBinder.ToResult<T>(_device, field.Type, value,
                () => $"{(isStatic ? "static " : "")}field {fieldName} of class {className}", isField: true);
            Record(kind, className, fieldName, Array.Empty<object?>(), value, null, target);
            return converted;
        }
        catch (Exception failure)
        {
            Record(kind, className, fieldName ?? "null", Array.Empty<object?>(), value, failure, target);
            throw;
        }
    }

    /// <summary>Writes a field by name; the value must be of the field's Java type, as for an argument.</summary>
    public void SetField(string className, Type implementation, object? target, string fieldName, object? value)
    {
        var isStatic = target is null;
        var kind = isStatic ? JavaCallKind.SetStatic : JavaCallKind.SetField;
        var javaArgs = Array.Empty<object?>();
        try
        {
            ArgumentNullException.ThrowIfNull(fieldName);
            // Converted before the lookup, so a missing or final field is logged together with the
            // value that was to be stored.
            var javaValue = JavaBinder.ToJava(value, className, fieldName);
            javaArgs = new[] { javaValue };
            var field = FindField(className, implementation, fieldName, isStatic);
            if (!field.CanWrite) throw new JavaException("java.lang.IllegalAccessException", $"field {fieldName} of class {className} is final");
            if (!JavaBinder.TryBind(field.Type, field.Interface, javaValue, out var bound, out _))
                throw JavaException.NoSuchField(
                    $"field {fieldName} of class {className} is {JavaSignature.NameOfType(field.Type, Registry)}; a {JavaSignature.NameOf(javaValue, Registry)} cannot be stored in it");
            // Stores bound, not javaValue, since TryBind may have rebuilt an object array as an
            // array of the field's element type.
            field.Set(target, bound);
            Record(kind, className, fieldName, javaArgs, null, null, target);
        }
        catch (Exception failure)
        {
            Record(kind, className, fieldName ?? "null", javaArgs, null, failure, target);
            throw;
        }
    }

    private static JavaFieldMember FindField(string className, Type implementation, string fieldName, bool isStatic)
    {
        var members = JavaMemberTable.For(implementation);
        var field = members.Field(fieldName, isStatic);
        if (field is not null) return field;
        var text = $"no {(isStatic ? "static" : "instance")} field {fieldName} in class {className}";
        // Looks among the other kind only to improve the message; the lookup fails either way.
        if (members.Field(fieldName, !isStatic) is not null)
            text += $" ({fieldName} is {(isStatic ? "an instance" : "a static")} field there)";
        throw JavaException.NoSuchField(text);
    }
}
