namespace Driftwell.Device.Java;

internal static partial class JavaBinder
{
    /// <summary>
    /// Converts a Java-side result to the managed type the caller asked for. The declared type of the Java
    /// member must give that type (an int method read as long is a missing method, as on a phone); an object
    /// result becomes a new handle that the caller owns.
    /// </summary>
    public static T ToResult<T>(DesktopDevice device, Type declared, object? value, Func<string> describe, bool isField = false)
    {
        CheckDeclared(device, typeof(T), declared, describe, isField);
        var wanted = typeof(T);
        if (wanted == typeof(JavaObject))
        {
            return (T)(object?)(value is null ? null : JavaObject.Wrap(device, value))!;
        }
        if (wanted == typeof(JavaObject[]))
        {
            if (value is null) return default!;
            if (value is not Array array || IsPlainArray(array.GetType()))
                throw JavaException.ClassCast($"{describe()} gave {device.Registry.JavaNameOf(value)}, not an object array");
            var handles = new JavaObject?[array.Length];
            for (var i = 0; i < array.Length; i++)
                handles[i] = array.GetValue(i) is { } element ? JavaObject.Wrap(device, element) : null;
            return (T)(object)handles;
        }
        if (wanted == typeof(JavaClass))
        {
            if (value is null) return default!;
            if (value is not JavaType type)
                throw JavaException.ClassCast($"{describe()} gave {device.Registry.JavaNameOf(value)}, not java.lang.Class");
            return (T)(object)new JavaClass(device, type);
        }
        if (wanted.IsPrimitive || wanted == typeof(string) || IsPlainArray(wanted))
        {
            if (value is null)
            {
                if (wanted.IsValueType) throw new JavaException("java.lang.NullPointerException", $"{describe()} gave null for {NameOfWanted(wanted, device)}");
                return default!;
            }
            if (value.GetType() != wanted)
                throw JavaException.ClassCast($"{describe()} gave {device.Registry.JavaNameOf(value)}, not {NameOfWanted(wanted, device)}");
            return (T)(value is Array array ? array.Clone() : value);
        }
        throw new InvalidOperationException("unreachable: CheckDeclared lets only supported result types through");
    }

    /// <summary>
    /// Whether a member declared to give <paramref name="declared"/> can be read as <paramref name="wanted"/>;
    /// checked before the member runs, as a phone looks the method up by its full signature first.
    /// </summary>
    public static void CheckDeclared(DesktopDevice device, Type wanted, Type declared, Func<string> describe, bool isField = false)
    {
        if (declared == typeof(void))
            throw JavaException.NoSuchMethod($"{describe()} gives nothing (void), not {NameOfWanted(wanted, device)}");
        if (wanted == typeof(JavaObject) || wanted == typeof(JavaObject[]) || wanted == typeof(JavaClass))
        {
            if (declared.IsValueType) throw Mismatch(describe, declared, wanted, device, isField);
            return;
        }
        if (wanted.IsPrimitive || wanted == typeof(string) || IsPlainArray(wanted))
        {
            if (declared != wanted && declared != typeof(object)) throw Mismatch(describe, declared, wanted, device, isField);
            return;
        }
        throw new JavaException("java.lang.IllegalArgumentException",
            $"{describe()}: {wanted.FullName} is not a type the bridge returns (use a primitive, string, array, JavaObject or JavaClass)");
    }

    private static JavaException Mismatch(Func<string> describe, Type declared, Type wanted, DesktopDevice device, bool isField)
    {
        var text = $"{describe()} gives {device.Registry.JavaNameOf(declared)}, not {NameOfWanted(wanted, device)}";
        return isField ? JavaException.NoSuchField(text) : JavaException.NoSuchMethod(text);
    }

    private static string NameOfWanted(Type wanted, DesktopDevice device) =>
        wanted == typeof(JavaObject) ? "an object" :
        wanted == typeof(JavaObject[]) ? "an object array" :
        wanted == typeof(JavaClass) ? "java.lang.Class" :
        device.Registry.JavaNameOf(wanted);

    /// <summary>Converts a managed proxy's return value to its Java-side form.</summary>
    public static object? FromProxyResult(object? value) => value switch
    {
        JavaObject handle => handle.TargetFor(handle.ClassName, "proxy result"),
        JavaClass type => type.TypeFor(type.ClassName, "proxy result"),
        _ => value,
    };
}
