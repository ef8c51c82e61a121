using System.Text;

namespace Driftwell.Device.Java;

/// <summary>Java-side names of values and argument lists, for failure messages that say what was asked.</summary>
internal static class JavaSignature
{
    /// <summary>The Java name of a primitive, string or array type; null for other types.</summary>
    public static string? BuiltInName(Type type)
    {
        if (type == typeof(bool)) return "boolean";
        if (type == typeof(int)) return "int";
        if (type == typeof(long)) return "long";
        if (type == typeof(float)) return "float";
        if (type == typeof(double)) return "double";
        if (type == typeof(short)) return "short";
        if (type == typeof(sbyte) || type == typeof(byte)) return "byte";
        if (type == typeof(char)) return "char";
        if (type == typeof(string)) return "java.lang.String";
        if (type == typeof(void)) return "void";
        if (type == typeof(JavaType)) return "java.lang.Class";
        if (type == typeof(object)) return "java.lang.Object";
        if (type.IsArray) return (BuiltInName(type.GetElementType()!) ?? "java.lang.Object") + "[]";
        return null;
    }

    /// <summary>The Java name of one converted argument value ("null" for null).</summary>
    public static string NameOf(object? value, JavaRegistry registry) => value switch
    {
        null => "null",
        JavaProxy proxy => proxy.JavaInterface,
        _ => registry.JavaNameOf(value),
    };

    /// <summary>"name(type, type)" for a member and the converted arguments it was called with.</summary>
    public static string Describe(string member, object?[] javaArgs, JavaRegistry registry)
    {
        var text = new StringBuilder(member).Append('(');
        for (var i = 0; i < javaArgs.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(NameOf(javaArgs[i], registry));
        }
        return text.Append(')').ToString();
    }

    /// <summary>The Java name of a declared C# type of an implementation member.</summary>
    public static string NameOfType(Type type, JavaRegistry registry) => registry.JavaNameOf(type);
}
