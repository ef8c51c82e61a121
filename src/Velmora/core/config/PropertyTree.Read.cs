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

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
        AllowDuplicateProperties = false,
    };

    private static readonly string[] SmallIndexKeys = IndexKeys(256);

    /// <summary>The parsed JSON this tree reads its members from on first use, while <see cref="_unread"/>.</summary>
    private JsonElement _source;
    private bool _unread;

    private PropertyTree(JsonElement source, bool hasSequentialLayout)
    {
        _source = source;
        _unread = true;
        HasSequentialLayout = hasSequentialLayout;
    }

    private static string[] IndexKeys(int count)
    {
        var keys = new string[count];
        for (var i = 0; i < count; i++) keys[i] = i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>
    /// Parses JSON text whose top level is an object or an array (comments and trailing commas allowed).
    /// Whatever is wrong with the text, the failure is a <see cref="JsonException"/> that says what and where.
    /// </summary>
    /// <remarks>
    /// The text is parsed once and checked whole, up front; a subtree becomes dictionaries only when
    /// something reads it, so a large configuration costs little more than the parse until its nodes are
    /// used. A key twice in one object is refused: a merge would keep one value while a reader of the raw
    /// text may keep the other, so a patch with duplicates could mean two things. A string that is not
    /// valid UTF-16 (a lone surrogate escape such as "\ud800") is refused too, since no .NET string can
    /// hold it faithfully.
    /// </remarks>
    public static PropertyTree Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(Encoding.UTF8.GetBytes(json));
    }

    /// <summary>Parses UTF-8 JSON text, which the tree keeps and reads from later: the caller must not change it.</summary>
    public static PropertyTree Parse(ReadOnlyMemory<byte> utf8Json)
    {
        JsonDocument document;
        try
        {
            // The document checks syntax, depth and duplicate keys; the strings it leaves unread until used.
            document = JsonDocument.Parse(utf8Json, DocumentOptions);
            if (MayHoldSurrogateEscape(utf8Json.Span)) CheckEscapedStrings(utf8Json.Span);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // The quick passes only tell that the text is wrong; a slow one tells what and where.
            Explain(utf8Json.Span);
            throw new JsonException(e.Message, e);
        }
        var root = document.RootElement;
        if (root.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
            throw new JsonException($"A configuration must be a JSON object or array, not {KindName(root.ValueKind)}.");
        // The document is never disposed: the tree reads from it for as long as it lives, and its
        // buffers go back to the garbage collector with it.
        return new PropertyTree(root, root.ValueKind == JsonValueKind.Array);
    }

    /// <summary>True when the text has "\u" followed by D8 to DF anywhere (in strings or comments): only then can a string hold a lone surrogate.</summary>
    private static bool MayHoldSurrogateEscape(ReadOnlySpan<byte> utf8Json)
    {
        for (var at = utf8Json.IndexOf("\\u"u8); at >= 0 && at + 3 < utf8Json.Length; )
        {
            if (utf8Json[at + 2] is (byte)'d' or (byte)'D' && utf8Json[at + 3] is >= (byte)'8' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F')
                return true;
            var next = utf8Json[(at + 2)..].IndexOf("\\u"u8);
            at = next < 0 ? -1 : at + 2 + next;
        }
        return false;
    }

    /// <summary>One pass of the reader that decodes every escaped string, allocating nothing for short ones.</summary>
    private static void CheckEscapedStrings(ReadOnlySpan<byte> utf8Json)
    {
        var reader = new Utf8JsonReader(utf8Json, ReaderOptions);
        Span<char> scratch = stackalloc char[256];
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
            if (reader.ValueSpan.Length <= scratch.Length) reader.CopyString(scratch);
            else reader.GetString();
        }
    }

    /// <summary>Reads a text already known to be wrong, keeping the path and the keys of each object, and throws what is wrong with it.</summary>
    private static void Explain(ReadOnlySpan<byte> utf8Json)
    {
        var reader = new Utf8JsonReader(utf8Json, ReaderOptions);
        var path = new List<string>();
        var scopes = new Stack<(HashSet<string>? Keys, int Next)>();
        try
        {
            if (!reader.Read()) throw new JsonException("The text holds no JSON value.");
            if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
                throw new JsonException($"A configuration must be a JSON object or array, not {KindName(reader.TokenType)}.");
            scopes.Push((reader.TokenType == JsonTokenType.StartObject ? new HashSet<string>(StringComparer.Ordinal) : null, 0));
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        scopes.Pop();
                        // Every container but the top level sits under a key or index of its own.
                        if (scopes.Count > 0) path.RemoveAt(path.Count - 1);
                        continue;
                    case JsonTokenType.PropertyName:
                        var key = ReadString(ref reader, "A key");
                        path.Add(key);
                        if (!scopes.Peek().Keys!.Add(key)) throw new JsonException($"The key \"{key}\" appears more than once in one object.");
                        continue;
                }
                var (keys, next) = scopes.Peek();
                if (keys is null)
                {
                    scopes.Pop();
                    scopes.Push((null, next + 1));
                    path.Add(IndexKey(next));
                }
                if (reader.TokenType == JsonTokenType.String) ReadString(ref reader, "A string");
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    scopes.Push((reader.TokenType == JsonTokenType.StartObject ? new HashSet<string>(StringComparer.Ordinal) : null, 0));
                    continue;
                }
                path.RemoveAt(path.Count - 1);
            }
        }
        catch (JsonException e)
        {
            throw new JsonException($"{e.Message} (at {PathText(path)})", PathText(path), e.LineNumber, e.BytePositionInLine, e);
        }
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

    private static string PathText(List<string> path)
    {
        var text = new StringBuilder("$");
        foreach (var key in path) text.Append('.').Append(key);
        return text.ToString();
    }

    /// <summary>Reads this tree's members from its parsed text, once.</summary>
    private void Materialize()
    {
        if (!_unread) return;
        _unread = false;
        var source = _source;
        _source = default;
        if (source.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var item in source.EnumerateArray()) Put(IndexKey(index++), item);
            return;
        }
        foreach (var member in source.EnumerateObject()) Put(member.Name, member.Value);
    }

    private void Put(string key, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
            case JsonValueKind.Array:
                var child = new PropertyTree(value, value.ValueKind == JsonValueKind.Array) { Parent = this, KeyInParent = key };
                (_trees ??= new(StringComparer.Ordinal))[key] = child;
                break;
            case JsonValueKind.String:
                (_properties ??= new(StringComparer.Ordinal))[key] = new ObservableProperty(value.GetString(), JsonValueKind.String);
                break;
            case JsonValueKind.True:
                (_properties ??= new(StringComparer.Ordinal))[key] = new ObservableProperty("true", JsonValueKind.True);
                break;
            case JsonValueKind.False:
                (_properties ??= new(StringComparer.Ordinal))[key] = new ObservableProperty("false", JsonValueKind.False);
                break;
            case JsonValueKind.Null:
                (_properties ??= new(StringComparer.Ordinal))[key] = new ObservableProperty(null, JsonValueKind.Null);
                break;
            default:
                // Kept as written, so the tree gives the same number back whatever type reads it.
                (_properties ??= new(StringComparer.Ordinal))[key] = new ObservableProperty(value.GetRawText(), JsonValueKind.Number);
                break;
        }
    }

    private static string IndexKey(int index) =>
        index < SmallIndexKeys.Length ? SmallIndexKeys[index] : index.ToString(CultureInfo.InvariantCulture);

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private static string KindName(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
