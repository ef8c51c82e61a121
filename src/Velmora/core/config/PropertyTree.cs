using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Serialization.Json;

namespace Velmora.Config;

/// <summary>
/// A JSON tree: scalars in <see cref="Properties"/> (as text), objects and arrays in
/// <see cref="PropertyTrees"/>. An array is a tree with <see cref="HasSequentialLayout"/> whose keys are
/// "0", "1", ... A path is a key or keys joined by "/"; a key may itself contain "." ("CrossPromo.Nimb").
/// </summary>
public sealed partial class PropertyTree
{
    public const char ConfigTreeSeparatorChar = '/';

    public PropertyTree(bool hasSequentialLayout = false) => HasSequentialLayout = hasSequentialLayout;

    /// <summary>Raised on a tree whose own keys a patch changed.</summary>
    public event Action<PropertyTree>? ObjectChanged;

    private Dictionary<string, ObservableProperty>? _properties;
    private Dictionary<string, PropertyTree>? _trees;

    public Dictionary<string, ObservableProperty> Properties
    {
        get
        {
            Materialize();
            return _properties ??= new(StringComparer.Ordinal);
        }
    }

    public Dictionary<string, PropertyTree> PropertyTrees
    {
        get
        {
            Materialize();
            return _trees ??= new(StringComparer.Ordinal);
        }
    }

    public bool HasSequentialLayout { get; private set; }

    public PropertyTree? Parent { get; private set; }

    /// <summary>This tree's key in its parent; null for a root.</summary>
    public string? KeyInParent { get; private set; }

    public bool IsEmpty => _unread
        ? (_source.ValueKind == JsonValueKind.Array ? _source.GetArrayLength() == 0 : _source.GetPropertyCount() == 0)
        : (_properties is null || _properties.Count == 0) && (_trees is null || _trees.Count == 0);

    public static PropertyTree FromJson(JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var tree = new PropertyTree(node is JsonArray);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj) tree.SetChild(key, child);
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++) tree.SetChild(i.ToString(System.Globalization.CultureInfo.InvariantCulture), array[i]);
                break;
            default:
                throw new JsonException("Only a JSON object or array becomes a property tree.");
        }
        return tree;
    }

    public JsonNode ToJsonNode()
    {
        // A part nobody has read yet is its parsed text: the nodes read from it as they are walked.
        if (_unread) return HasSequentialLayout ? JsonArray.Create(_source)! : JsonObject.Create(_source)!;
        if (HasSequentialLayout)
        {
            var array = new JsonArray();
            foreach (var key in SequentialKeys()) array.Add(ChildToJson(key));
            return array;
        }
        var obj = new JsonObject();
        foreach (var (key, property) in Properties) obj[key] = ScalarToJson(property);
        foreach (var (key, tree) in PropertyTrees) obj[key] = tree.ToJsonNode();
        return obj;
    }

    public string ToJson(bool indented = false) => JsonSerialization.ToJson(ToJsonNode(), indented);

    /// <summary>A deep copy, detached from any parent. Parts not read yet share their parsed text, which never changes.</summary>
    public PropertyTree Clone()
    {
        if (_unread) return new PropertyTree(_source, HasSequentialLayout);
        var copy = new PropertyTree(HasSequentialLayout);
        foreach (var (key, property) in Properties) copy.Properties[key] = property.Clone();
        foreach (var (key, tree) in PropertyTrees) copy.Attach(key, tree.Clone());
        return copy;
    }

    /// <summary>The subtree at <paramref name="path"/>: first as one key, then (with "/") head by head; null when it does not resolve.</summary>
    public PropertyTree? GetTree(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        if (PropertyTrees.TryGetValue(path, out var direct)) return direct;
        if (!path.Contains(ConfigTreeSeparatorChar)) return null;
        var current = this;
        foreach (var key in path.Split(ConfigTreeSeparatorChar))
        {
            if (current is null || !current.PropertyTrees.TryGetValue(key, out current)) return null;
        }
        return current;
    }

    /// <summary>The scalar at <paramref name="path"/> (its last key under the subtree of the keys before it).</summary>
    public ObservableProperty? GetProperty(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Properties.TryGetValue(path, out var direct)) return direct;
        var split = path.LastIndexOf(ConfigTreeSeparatorChar);
        if (split < 0) return null;
        var owner = GetTree(path[..split]);
        return owner is not null && owner.Properties.TryGetValue(path[(split + 1)..], out var p) ? p : null;
    }

    /// <summary>The keys from the root down to this tree.</summary>
    public List<string> PathFromRoot()
    {
        var keys = new List<string>();
        for (var t = this; t.Parent is not null; t = t.Parent) keys.Add(t.KeyInParent!);
        keys.Reverse();
        return keys;
    }

    /// <summary>True when this tree is still reachable from <paramref name="root"/>.</summary>
    public bool IsAttachedTo(PropertyTree root)
    {
        var t = this;
        while (t.Parent is not null)
        {
            if (!t.Parent.PropertyTrees.TryGetValue(t.KeyInParent!, out var same) || !ReferenceEquals(same, t)) return false;
            t = t.Parent;
        }
        return ReferenceEquals(t, root);
    }

    private void SetChild(string key, JsonNode? child)
    {
        if (child is JsonObject or JsonArray) Attach(key, FromJson(child));
        else Properties[key] = ScalarOf(child);
    }

    private void Attach(string key, PropertyTree tree)
    {
        tree.Parent = this;
        tree.KeyInParent = key;
        PropertyTrees[key] = tree;
    }

    private static ObservableProperty ScalarOf(JsonNode? node)
    {
        if (node is null) return new ObservableProperty(null, JsonValueKind.Null);
        var kind = node.GetValueKind();
        return kind == JsonValueKind.String
            ? new ObservableProperty(node.GetValue<string>(), kind)
            : new ObservableProperty(node.ToJsonString(), kind);
    }

    private static JsonNode? ScalarToJson(ObservableProperty property) => property.Kind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => JsonValue.Create(property.Value),
        _ => JsonNode.Parse(property.Value!),
    };

    private JsonNode? ChildToJson(string key) =>
        PropertyTrees.TryGetValue(key, out var tree) ? tree.ToJsonNode() : Properties.TryGetValue(key, out var p) ? ScalarToJson(p) : null;

    /// <summary>An array's keys by index ("2" before "10").</summary>
    private List<string> SequentialKeys()
    {
        var keys = new List<string>(Properties.Count + PropertyTrees.Count);
        keys.AddRange(Properties.Keys);
        keys.AddRange(PropertyTrees.Keys);
        keys.Sort(static (a, b) => IndexOf(a).CompareTo(IndexOf(b)));
        return keys;
    }

    private static int IndexOf(string key) => int.TryParse(key, out var index) ? index : int.MaxValue;
}
