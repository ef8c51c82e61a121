using Driftwell.Device.Java;

namespace Driftwell.Device.Java.Lang;

/// <summary>"java.lang.reflect.Array": the factory that makes Java arrays of a given class.</summary>
[JavaClass("java.lang.reflect.Array")]
public static class ReflectArray
{
    /// <summary>A new array of <paramref name="length"/> empty slots whose elements are of <paramref name="componentType"/>.</summary>
    [JavaMethod("newInstance")]
    public static object NewInstance(JavaType componentType, int length)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (length < 0) throw new JavaException("java.lang.NegativeArraySizeException", length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Strings cross the bridge as managed strings, so a String array is a string array, not one of its class object.
        if (componentType.Name == "java.lang.String") return new string?[length];
        var element = componentType.ImplementationType;
        if (element.IsAbstract && element.IsSealed) return new object?[length];
        return Array.CreateInstance(element, length);
    }

    [JavaMethod("getLength")]
    public static int GetLength(object? array) => array switch
    {
        null => throw new JavaException("java.lang.NullPointerException", "array is null"),
        Array a => a.Length,
        _ => throw new ArgumentException("Argument is not an array"),
    };
}
