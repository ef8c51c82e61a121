using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Serialization.Json;

/// <summary>
/// The framework's JSON reader and writer (System.Text.Json underneath): objects by field names or
/// their <see cref="SerializeToJsonAsAttribute"/> aliases, members without a value written as null, lists
/// as arrays, string-keyed maps as objects, and a derived class written as
/// {"core_InstanceType": full class name, "core_InstanceValue": its members} where the declared class differs.
/// Every failure is a <see cref="JsonException"/> whose message names the path.
/// </summary>
public static partial class JsonSerialization
{
    public const string InstanceTypeKey = "core_InstanceType";
    public const string InstanceValueKey = "core_InstanceValue";

    private const int MaxDepth = 64;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
        // A key twice in one object is refused (a JsonException), never settled by first or last wins.
        AllowDuplicateProperties = false,
    };

    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.Default, WriteIndented = false };
    private static readonly JsonSerializerOptions Indented = new() { Encoder = JavaScriptEncoder.Default, WriteIndented = true };

    /// <summary>
    /// Parses JSON text (comments and trailing commas allowed). Invalid text, and an object with a key
    /// twice, throws <see cref="JsonException"/>.
    /// </summary>
    public static JsonNode? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return JsonNode.Parse(text, documentOptions: DocumentOptions);
    }

    public static string ToJson(JsonNode? node, bool indented = false) => node is null ? "null" : node.ToJsonString(indented ? Indented : Compact);

    public static string Serialize<T>(T value, bool indented = false) => ToJson(ToNode(value, typeof(T)), indented);

    public static string Serialize(object? value, Type declaredType, bool indented = false) => ToJson(ToNode(value, declaredType), indented);

    public static T? Deserialize<T>(string json) => (T?)Deserialize(json, typeof(T));

    public static object? Deserialize(string json, Type type) => FromNode(Parse(json), type);

    public static T? FromNode<T>(JsonNode? node) => (T?)FromNode(node, typeof(T));

    /// <summary>A new <paramref name="type"/> read from <paramref name="node"/>; absent members keep their initial values.</summary>
    public static object? FromNode(JsonNode? node, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Read(node, type, "$", 0);
    }

    public static JsonNode? ToNode<T>(T value) => ToNode(value, typeof(T));

    public static JsonNode? ToNode(object? value, Type declaredType)
    {
        ArgumentNullException.ThrowIfNull(declaredType);
        return Write(value, declaredType, "$", 0);
    }

    private static JsonException Failure(string path, string message, Exception? inner = null) =>
        new($"{message} (at {path})", path, null, null, inner);

    private static void CheckDepth(string path, int depth)
    {
        if (depth > MaxDepth) throw Failure(path, $"Nesting deeper than {MaxDepth} levels (a reference cycle?)");
    }
}
