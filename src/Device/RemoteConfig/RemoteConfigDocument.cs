using System.Text.Json;

namespace Driftwell.Device.RemoteConfig;

/// <summary>
/// A remote-configuration document: one JSON object whose members are the remote values. Strings are
/// taken as they are, numbers and booleans as their JSON text; objects, arrays and nulls are not values
/// and are skipped (named in one warning). A key given twice keeps its last value.
/// </summary>
public static class RemoteConfigDocument
{
    /// <summary>The values of <paramref name="utf8"/>, or null with what is wrong with it.</summary>
    public static List<KeyValuePair<string, string>>? Read(ReadOnlyMemory<byte> utf8, out string? problem, out IReadOnlyList<string> skipped)
    {
        problem = null;
        var skippedKeys = new List<string>();
        skipped = skippedKeys;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            var values = new List<KeyValuePair<string, string>>();
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                var value = member.Value;
                string? text = value.ValueKind switch
                {
                    JsonValueKind.String => value.GetString(),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
                    _ => null,
                };
                if (text is null)
                {
                    skippedKeys.Add(member.Name);
                    continue;
                }
                var pair = new KeyValuePair<string, string>(member.Name, text);
                if (index.TryGetValue(member.Name, out var at)) values[at] = pair;
                else
                {
                    index[member.Name] = values.Count;
                    values.Add(pair);
                }
            }
            return values;
        }
    }
}
