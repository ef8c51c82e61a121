using System.Text;
using Claunia.PropertyList;
using Driftwell.Engine;
using Velmora;

namespace Kestrova.HyperCasual;

/// <summary>
/// The facade's local configuration: the packaged resource "Android/AndroidConfiguration", a property
/// list whose root dictionary holds the identifiers, keys and flags of the SDK (values that belong in
/// configuration, never in code). A document that is missing, too large, not a property list or
/// without a dictionary root gives null, with one warning.
/// </summary>
internal static class LocalConfiguration
{
    public const string ResourcePath = "Android/AndroidConfiguration";

    /// <summary>The document is read whole; a file past this size is refused rather than parsed.</summary>
    public const int MaxLength = 1 << 20;

    public static Dictionary<string, object>? Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var text = resources.LoadText(ResourcePath);
        if (text is null)
        {
            Log.Warning($"TAMSU :: The local configuration {ResourcePath} is missing; every local parameter reads as empty.");
            return null;
        }
        return Parse(text);
    }

    public static Dictionary<string, object>? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxLength)
        {
            Log.Warning($"TAMSU :: The local configuration {ResourcePath} is larger than {MaxLength} characters; it is not read and every local parameter reads as empty.");
            return null;
        }
        NSObject root;
        try
        {
            root = PropertyListParser.Parse(Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader fails with many exception types (format, XML, range); each means the same here.
            Log.Warning($"TAMSU :: The local configuration {ResourcePath} is not a property list ({e.GetType().Name}: {e.Message}); every local parameter reads as empty.");
            return null;
        }
        if (root is not NSDictionary dictionary)
        {
            Log.Warning($"TAMSU :: The local configuration {ResourcePath} has no dictionary at its root; every local parameter reads as empty.");
            return null;
        }
        return ToDictionary(dictionary);
    }

    private static Dictionary<string, object> ToDictionary(NSDictionary dictionary)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in dictionary) result[key] = ToValue(value);
        return result;
    }

    private static object ToValue(NSObject value) => value switch
    {
        NSString text => text.Content,
        NSNumber flag when flag.isBoolean() => flag.ToBool(),
        NSNumber whole when whole.isInteger() => whole.ToLong(),
        NSNumber number => number.ToDouble(),
        NSDate date => date.Date,
        NSData data => data.Bytes,
        NSDictionary nested => ToDictionary(nested),
        NSArray array => array.Select(ToValue).ToList(),
        _ => value.ToString() ?? "",
    };
}
