using System.Text.Json;

namespace Driftwell.PublisherService.Content;

/// <summary>
/// The remote configuration the service hands out: one JSON object (string keys; each value a string,
/// number or boolean, as remote-configuration values are). It is
/// read from "remote-config.json" in the data folder, else from the content root's, and replaced through
/// the admin route (stored in the data folder, written to a new file and moved over the old one).
/// </summary>
public sealed class RemoteConfigDocument
{
    public const string FileName = "remote-config.json";

    /// <summary>The largest document accepted.</summary>
    public const int MaxBytes = 256 * 1024;

    private readonly string _storedPath;
    private volatile byte[] _json = "{}"u8.ToArray();

    public RemoteConfigDocument(string dataFolder, string contentRoot)
    {
        _storedPath = Path.Combine(dataFolder, FileName);
        foreach (var path in new[] { _storedPath, Path.Combine(contentRoot, FileName) })
        {
            if (!File.Exists(path)) continue;
            var bytes = File.ReadAllBytes(path);
            if (TryValidate(bytes, out _, out var problem))
            {
                _json = bytes;
                return;
            }
            Console.Error.WriteLine($"Publisher service: {path} is not used ({problem}); the remote configuration starts empty.");
        }
    }

    public byte[] Json => _json;

    /// <summary>Replaces the document; false with the reason when it is not an object of plain values.</summary>
    public bool TryReplace(byte[] json, out string? problem)
    {
        if (!TryValidate(json, out var values, out problem)) return false;
        var canonical = JsonSerializer.SerializeToUtf8Bytes(values);
        var temporary = _storedPath + ".new";
        File.WriteAllBytes(temporary, canonical);
        File.Move(temporary, _storedPath, overwrite: true);
        _json = canonical;
        return true;
    }

    public static bool TryValidate(byte[] json, out Dictionary<string, JsonElement> values, out string? problem)
    {
        values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        problem = null;
        if (json.Length > MaxBytes)
        {
            problem = $"larger than {MaxBytes} bytes";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False))
                {
                    problem = $"the value of '{property.Name}' is not a string, number or boolean";
                    return false;
                }
                values[property.Name] = property.Value.Clone();
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return false;
        }
    }
}
