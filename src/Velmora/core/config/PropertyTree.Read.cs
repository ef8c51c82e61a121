using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velmora.Config;

public sealed partial class PropertyTree
{
    /// <summary>Deepest nesting a configuration may have, the same limit as the framework's JSON reader.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    /// <summary>
    /// Parses JSON text whose top level is an object or an array straight into a tree, in one pass over
    /// the text (comments and trailing commas allowed). Whatever is wrong with the text, the failure is a
    /// <see cref="JsonException"/> whose message says what and where.
    /// </summary>
    /// <remarks>
    /// A key twice in one object is refused: a merge would keep the last value while a reader of the raw
    /// text may keep the first, so a patch with duplicates could mean two things. A string that is not
    /// valid UTF-16 (a lone surrogate escape such as "\ud800") is refused too, since no .NET string can
    /// hold it faithfully.
    /// </remarks>
    public static PropertyTree Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var length = Encoding.UTF8.GetByteCount(json);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        try
        {
            var written = Encoding.UTF8.GetBytes(json, buffer);
            return Parse(buffer.AsSpan(0, written));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Parses UTF-8 JSON text; see <see cref="Parse(string)"/>.</summary>
    public static PropertyTree Parse(ReadOnlySpan<byte> utf8Json)
    {
        var reader = new Utf8JsonReader(utf8Json, ReaderOptions);
        var path = new List<string>();
        try
        {
            if (!reader.Read()) throw new JsonException("The text holds no JSON value.");
            if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
                throw new JsonException($"A configuration must be a JSON object or array, not {KindName(reader.TokenType)}.");
            var tree = ReadTree(ref reader, path);
            // The reader itself refuses anything but comments and white space after the value.
            if (reader.Read()) throw new JsonException($"Unexpected {KindName(reader.TokenType)} after the end of the configuration.");
            return tree;
        }
        catch (JsonException e) when (e.Path is null)
        {
            throw new JsonException($"{e.Message} (at {PathText(path)})", PathText(path), e.LineNumber, e.BytePositionInLine, e);
        }
    }

    private static PropertyTree ReadTree(ref Utf8JsonReader reader, List<string> path)
    {
        var isArray = reader.TokenType == JsonTokenType.StartArray;
        var tree = new PropertyTree(isArray);
        var index = 0;
        while (reader.Read())
        {
            if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray) return tree;
            string key;
            if (isArray) key = IndexKey(index++);
            else
            {
                key = ReadString(ref reader, "A key");
                if (tree.Properties.ContainsKey(key) || tree.PropertyTrees.ContainsKey(key))
                {
                    path.Add(key);
                    throw new JsonException($"The key \"{key}\" appears more than once in one object.");
                }
                reader.Read();
            }
            path.Add(key);
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    tree.Attach(key, ReadTree(ref reader, path));
                    break;
                case JsonTokenType.String:
                    tree.Properties[key] = new ObservableProperty(ReadString(ref reader, "A string"), JsonValueKind.String);
                    break;
                case JsonTokenType.Number:
                    // Kept as written, so the tree gives the same number back whatever type reads it.
                    tree.Properties[key] = new ObservableProperty(Encoding.UTF8.GetString(reader.ValueSpan), JsonValueKind.Number);
                    break;
                case JsonTokenType.True:
                    tree.Properties[key] = new ObservableProperty("true", JsonValueKind.True);
                    break;
                case JsonTokenType.False:
                    tree.Properties[key] = new ObservableProperty("false", JsonValueKind.False);
                    break;
                case JsonTokenType.Null:
                    tree.Properties[key] = new ObservableProperty(null, JsonValueKind.Null);
                    break;
                default:
                    throw new JsonException($"Unexpected {KindName(reader.TokenType)}.");
            }
            path.RemoveAt(path.Count - 1);
        }
        throw new JsonException("The text ends inside an object or array.");
    }

    private static string ReadString(ref Utf8JsonReader reader, string what)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException($"{what} is not valid text (a lone surrogate escape?): {e.Message}", e);
        }
    }

    private static readonly string[] SmallIndexKeys = Enumerable.Range(0, 256).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string IndexKey(int index) =>
        index < SmallIndexKeys.Length ? SmallIndexKeys[index] : index.ToString(CultureInfo.InvariantCulture);

    private static string KindName(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => token.ToString(),
    };

    private static string PathText(List<string> path)
    {
        var text = new StringBuilder("$");
        foreach (var key in path) text.Append('.').Append(key);
        return text.ToString();
    }
}
