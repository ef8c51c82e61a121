using System.Globalization;
using System.Text.Json;
using Driftwell.Device.Java.Android;

namespace Driftwell.Device.Journal;

/// <summary>How journals write the values a library was given: each with its Java type beside it.</summary>
public static class JournalValues
{
    /// <summary>The UTC time as journals write it.</summary>
    public static void WriteTime(Utf8JsonWriter writer, string name, DateTimeOffset utc)
    {
        // Formatted in place: the journal's thread writes thousands of these.
        Span<char> text = stackalloc char[32];
        utc.UtcDateTime.TryFormat(text, out var length, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        writer.WriteString(name, text[..length]);
    }

    /// <summary>Writes <c>{"type": ..., "value": ...}</c> for <paramref name="value"/>.</summary>
    public static void WriteTyped(Utf8JsonWriter writer, object? value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        writer.WriteString("type", TypeName(value));
        writer.WritePropertyName("value");
        WriteValue(writer, value);
        writer.WriteEndObject();
    }

    /// <summary>The Java type of a value as a library receives it.</summary>
    public static string TypeName(object? value) => value switch
    {
        null => "null",
        string => "String",
        bool => "boolean",
        int => "int",
        long => "long",
        float => "float",
        double => "double",
        string?[] => "String[]",
        int[] => "int[]",
        long[] => "long[]",
        Bundle => "Bundle",
        _ => value.GetType().Name,
    };

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case long number:
                writer.WriteNumberValue(number);
                break;
            // JSON has no NaN or infinity: those are written as their Java text.
            case float number when float.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case double number when double.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case float or double:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case string?[] texts:
                writer.WriteStartArray();
                foreach (var text in texts) writer.WriteStringValue(text);
                writer.WriteEndArray();
                break;
            case int[] numbers:
                writer.WriteStartArray();
                foreach (var number in numbers) writer.WriteNumberValue(number);
                writer.WriteEndArray();
                break;
            case long[] numbers:
                writer.WriteStartArray();
                foreach (var number in numbers) writer.WriteNumberValue(number);
                writer.WriteEndArray();
                break;
            case Bundle bundle:
                WriteEntries(writer, bundle.Entries);
                break;
            default:
                writer.WriteStringValue(value.ToString());
                break;
        }
    }

    /// <summary>Writes entries as an object of typed values; entries without a name are left out.</summary>
    public static void WriteEntries(Utf8JsonWriter writer, IReadOnlyList<KeyValuePair<string?, object?>> entries)
    {
        writer.WriteStartObject();
        for (var i = 0; i < entries.Count; i++)
        {
            var (key, value) = entries[i];
            if (string.IsNullOrEmpty(key)) continue;
            writer.WritePropertyName(key);
            WriteTyped(writer, value);
        }
        writer.WriteEndObject();
    }
}
