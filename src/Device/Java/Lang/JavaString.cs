using System.Globalization;
using Driftwell.Device.Java;

namespace Driftwell.Device.Java.Lang;

/// <summary>
/// "java.lang.String" as a class: its handle is what callers pass where Java wants the String class (an
/// array factory, for instance). Strings themselves cross the bridge as managed strings.
/// </summary>
[JavaClass("java.lang.String")]
public static class JavaString
{
    [JavaMethod("valueOf")]
    public static string ValueOf(int value) => value.ToString(CultureInfo.InvariantCulture);

    [JavaMethod("valueOf")]
    public static string ValueOf(long value) => value.ToString(CultureInfo.InvariantCulture);

    [JavaMethod("valueOf")]
    public static string ValueOf(bool value) => value ? "true" : "false";

    [JavaMethod("valueOf")]
    public static string ValueOf(double value) => JavaNumberText(value);

    [JavaMethod("valueOf")]
    public static string ValueOf(float value) => JavaNumberText(value);

    [JavaMethod("valueOf")]
    public static string ValueOf(object? value) => value?.ToString() ?? "null";

    // Java always prints a fraction for floating values ("1.0", not "1").
    private static string JavaNumberText(double value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return double.IsFinite(value) && !text.Contains('.') && !text.Contains('E') ? text + ".0" : text;
    }
}
