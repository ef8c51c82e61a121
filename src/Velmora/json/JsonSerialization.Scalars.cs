/*
 * Converts single JSON values to .NET scalars and back. Reading goes through text: ReadScalar
 * takes the value, quoted or not, as a string and parses it for the target type, with ParseInteger
 * handling whole numbers. Numbers and dates use the invariant culture in both directions, so the
 * machine's locale does not change them. Dictionary keys are plain names in JSON, so ReadKey wraps
 * them as values and reuses ReadScalar.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Serialization.Json;

public static partial class JsonSerialization
{
    /// <summary>
    /// A JSON scalar as <paramref name="type"/>. Scalars are accepted as text too ("5", "true"), because the
    /// configuration tree keeps every scalar as text.
    /// </summary>
    internal static object? ReadScalar(JsonValue value, Type type, string path)
    {
        // A boxed int? that has a value is the same as a boxed int, so reading the underlying type
        // is enough.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        var kind = value.GetValueKind();
        string text;
        try
        {
            text = kind == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
        }
        catch (InvalidOperationException e)
        {
            // A string escape that is not valid UTF-16 (a lone surrogate) cannot become a .NET string.
            throw Failure(path, $"A string is not valid text: {e.Message}", e);
        }
        try
        {
            if (target == typeof(string)) return text;
            if (target == typeof(bool))
            {
                if (kind == JsonValueKind.True) return true;
                if (kind == JsonValueKind.False) return false;
                // TryParse ignores case, so "TRUE" passes. After it only 0 and 1 are accepted; 2
                // or "yes" fails.
                if (bool.TryParse(text, out var b)) return b;
                if (text is "0" or "1") return text == "1";
                throw new FormatException($"'{text}' is not a boolean");
            }
            if (target.IsEnum)
            {
                // Numbers are tried before names, and a number that no enum member defines is
                // still accepted.
                if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return Enum.ToObject(target, n);
                return Enum.Parse(target, text, ignoreCase: true);
            }
            if (target == typeof(char))
            {
                if (text.Length != 1) throw new FormatException($"'{text}' is not one character");
                return text[0];
            }
            if (target == typeof(Guid)) return Guid.Parse(text);
            // RoundtripKind keeps the UTC, local or unspecified kind carried by the "O" text that
            // WriteScalar produces.
            if (target == typeof(DateTime)) return DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            if (target == typeof(DateTimeOffset)) return DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            if (target == typeof(TimeSpan)) return TimeSpan.Parse(text, CultureInfo.InvariantCulture);
            if (target == typeof(float) || target == typeof(double))
            {
                // "NaN" parses here too, so the non-finite values that WriteScalar stores as text
                // can be read back.
                var d = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
                return target == typeof(float) ? (object)(float)d : d;
            }
            if (target == typeof(decimal)) return decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            // ChangeType checks the range: 300 for a byte overflows, and the catch below turns
            // that into a failure with the path.
            if (target.IsPrimitive) return Convert.ChangeType(ParseInteger(text, target), target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidCastException)
        {
            throw Failure(path, $"Cannot read '{text}' as {target.Name}: {e.Message}", e);
        }
        throw Failure(path, $"Cannot read a JSON {kind} as {target.FullName}");
    }

    /// <summary>An integer text; "5.0" is accepted for integers written by writers that only know doubles.</summary>
    private static object ParseInteger(string text, Type target)
    {
        // Parsed apart because the upper half of the ulong range does not fit in a long.
        if (target == typeof(ulong)) return ulong.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
        // Decimal handles the other spellings exactly: "5.0" gives 5 and "5e2" gives 500, while
        // "5.5" is refused. A whole number too large for long overflows in the cast and is
        // reported by the caller.
        var d = decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (decimal.Truncate(d) != d) throw new FormatException($"'{text}' is not a whole number");
        return (long)d;
    }

    /// <summary>A JSON scalar read where the declared class is <see cref="object"/>: text, a whole number (long), a number (double) or a boolean.</summary>
    private static object? ReadUntypedScalar(JsonValue value)
    {
        switch (value.GetValueKind())
        {
            case JsonValueKind.String: return value.GetValue<string>();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number:
                var text = value.ToJsonString();
                // 5 becomes a long, while 5.0, 1e3 and whole numbers beyond the long range become
                // doubles.
                return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)
                    ? (object)l
                    : double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            default: return null;
        }
    }

    private static JsonNode? WriteScalar(object value)
    {
        switch (value)
        {
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case char c: return JsonValue.Create(c.ToString());
            // Enum values are stored by number, so renaming a member keeps stored data readable
            // but renumbering changes its meaning.
            case Enum e: return JsonValue.Create(Convert.ToInt64(e, CultureInfo.InvariantCulture));
            // JSON has no number for NaN or infinity, so these become text. The guarded cases must
            // stay ahead of the plain float and double ones.
            case float f when !float.IsFinite(f): return JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));
            case double d when !double.IsFinite(d): return JsonValue.Create(d.ToString(CultureInfo.InvariantCulture));
            case float f: return JsonValue.Create(f);
            case double d: return JsonValue.Create(d);
            case decimal m: return JsonValue.Create(m);
            case Guid g: return JsonValue.Create(g.ToString());
            case DateTime dt: return JsonValue.Create(dt.ToString("O", CultureInfo.InvariantCulture));
            case DateTimeOffset dto: return JsonValue.Create(dto.ToString("O", CultureInfo.InvariantCulture));
            case TimeSpan ts: return JsonValue.Create(ts.ToString("c", CultureInfo.InvariantCulture));
            // Needs its own case because ToInt64 in the default would overflow above
            // long.MaxValue.
            case ulong ul: return JsonValue.Create(ul);
            default: return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A dictionary key read from its JSON member name.</summary>
    private static object ReadKey(string name, Type keyType, string path)
    {
        if (keyType == typeof(string) || keyType == typeof(object)) return name;
        return ReadScalar(JsonValue.Create(name), keyType, path) ?? throw Failure(path, $"Key '{name}' cannot be read as {keyType.Name}");
    }

    /// <summary>
    /// Enum keys are written by name, unlike enum values; ReadScalar accepts both forms. Other
    /// formattable keys ignore the locale, so 1.5 is not written as "1,5".
    /// </summary>
    private static string WriteKey(object key) => key switch
    {
        string s => s,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };
}
