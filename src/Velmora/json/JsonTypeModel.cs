/*
 * Decides how classes map to JSON and caches the result. ShapeOf sorts a class into a JsonShape
 * with the help of DictionaryTypes and ElementType, which search the class and its interfaces. For
 * object-shaped classes, For returns a shared model, built by reflection on first use, with the
 * members to write and a constructor whose parameters can be bound by name. Nothing here changes a
 * model once its constructor has ended.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Velmora.Serialization.Json;

/// <summary>
/// How one class maps to a JSON object: public fields and public read-write properties by name, plus
/// non-public members marked with <see cref="SerializeToJsonAsAttribute"/> or <see cref="JsonIncludeAttribute"/>.
/// Built once per class.
/// </summary>
internal sealed class JsonTypeModel
{
    private static readonly ConcurrentDictionary<Type, JsonTypeModel> Models = new();

    private readonly Dictionary<string, JsonMember> _byName;
    /// <summary>
    /// Fallback for Find when no name matches exactly. Names that differ only in case share one
    /// slot, kept by the first in member order: with "Id" listed before "id", looking up "ID" gives
    /// "Id".
    /// </summary>
    private readonly Dictionary<string, JsonMember> _byNameIgnoreCase;

    private JsonTypeModel(Type type)
    {
        Type = type;
        var members = new List<JsonMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Walks from the class up through its bases, one level at a time because of DeclaredOnly.
        // The first member to claim a name keeps it, so a derived member hides a base one and,
        // within a level, a field wins over a property with the same JSON name.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in t.GetFields(flags))
            {
                // The compiler-generated test drops the backing fields of auto-properties; the
                // properties themselves are considered in the second loop.
                if (field.IsDefined(typeof(CompilerGeneratedAttribute)) || field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(field.FieldType)) continue;
                var alias = field.GetCustomAttribute<SerializeToJsonAsAttribute>()?.Name;
                if (!field.IsPublic && alias is null && !field.IsDefined(typeof(JsonIncludeAttribute))) continue;
                var name = alias ?? field.Name;
                if (names.Add(name)) members.Add(new JsonMember(field, name));
            }
            foreach (var property in t.GetProperties(flags))
            {
                if (property.GetIndexParameters().Length > 0 || property.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                // Both accessors must exist, but the setter may be non-public, since only the
                // getter decides below whether the property counts as public. So { get; private
                // set; } is included and { get; } is not.
                if (property.GetMethod is null || property.SetMethod is null || typeof(Delegate).IsAssignableFrom(property.PropertyType)) continue;
                var alias = property.GetCustomAttribute<SerializeToJsonAsAttribute>()?.Name;
                var isPublic = property.GetMethod.IsPublic;
                if (!isPublic && alias is null && !property.IsDefined(typeof(JsonIncludeAttribute))) continue;
                var name = alias ?? property.Name;
                if (names.Add(name)) members.Add(new JsonMember(property, name));
            }
        }
        Members = members;
        // Cannot meet a duplicate key, because the names set admitted each name once under the
        // same ordinal comparison.
        _byName = members.ToDictionary(m => m.Name, StringComparer.Ordinal);
        _byNameIgnoreCase = new Dictionary<string, JsonMember>(StringComparer.OrdinalIgnoreCase);
        foreach (var m in members) _byNameIgnoreCase.TryAdd(m.Name, m);
        Constructor = FindConstructor(type);
    }

    public Type Type { get; }

    public IReadOnlyList<JsonMember> Members { get; }

    /// <summary>Null when the class has a parameterless constructor (or is a struct); otherwise the constructor whose parameters are bound by name.</summary>
    public ConstructorInfo? Constructor { get; }

    /// <summary>
    /// Threads racing on a new class may each build a model, but only one is stored and all of them
    /// receive that one.
    /// </summary>
    public static JsonTypeModel For(Type type) => Models.GetOrAdd(type, static t => new JsonTypeModel(t));

    /// <summary>The member named <paramref name="name"/> (exactly, else ignoring case).</summary>
    public JsonMember? Find(string name) =>
        _byName.TryGetValue(name, out var m) ? m : _byNameIgnoreCase.GetValueOrDefault(name);

    private static ConstructorInfo? FindConstructor(Type type)
    {
        if (type.IsValueType || type.IsAbstract) return null;
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null) return null;
        // The public constructor with the most parameters is taken, so one with three wins over
        // one with a single parameter. The result is also null when the class has no public
        // constructor.
        return type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();
    }

    /// <summary>What kind of JSON value a class is written as.</summary>
    public static JsonShape ShapeOf(Type type)
    {
        // A nullable struct has the shape of its underlying type, so int? is a Scalar like int.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string) || type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type == typeof(Guid) ||
            type == typeof(DateTime) || type == typeof(DateTimeOffset) || type == typeof(TimeSpan)) return JsonShape.Scalar;
        if (type == typeof(object)) return JsonShape.Any;
        // Tested before the collection shapes, because JsonObject and JsonArray are themselves
        // collections.
        if (typeof(System.Text.Json.Nodes.JsonNode).IsAssignableFrom(type)) return JsonShape.Node;
        // Tested before List, because a generic dictionary is also an enumerable of its pairs and
        // would otherwise be written as an array.
        if (DictionaryTypes(type) is not null) return JsonShape.Dictionary;
        if (type.IsArray || ElementType(type) is not null) return JsonShape.List;
        return JsonShape.Object;
    }

    /// <summary>The key and value classes of a dictionary class, or null.</summary>
    public static (Type Key, Type Value)? DictionaryTypes(Type type)
    {
        foreach (var candidate in SelfAndInterfaces(type))
        {
            if (!candidate.IsGenericType) continue;
            var def = candidate.GetGenericTypeDefinition();
            if (def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
            {
                var args = candidate.GetGenericArguments();
                return (args[0], args[1]);
            }
        }
        // Non-generic dictionaries such as Hashtable are treated as having string keys and object
        // values.
        return typeof(IDictionary).IsAssignableFrom(type) ? (typeof(string), typeof(object)) : null;
    }

    /// <summary>The element class of a list class (arrays and IEnumerable&lt;T&gt; implementations other than strings), or null.</summary>
    public static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type == typeof(string)) return null;
        foreach (var candidate in SelfAndInterfaces(type))
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() == typeof(IEnumerable<>)) return candidate.GetGenericArguments()[0];
        // Non-generic lists such as ArrayList hold elements of type object. A class that
        // implements only the non-generic IEnumerable gives null, so it is not a List.
        return typeof(IList).IsAssignableFrom(type) ? typeof(object) : null;
    }

    /// <summary>
    /// The type itself comes first because GetInterfaces leaves it out, which matters when the type
    /// asked about is already an interface such as IDictionary.
    /// </summary>
    private static IEnumerable<Type> SelfAndInterfaces(Type type)
    {
        yield return type;
        foreach (var i in type.GetInterfaces()) yield return i;
    }
}

internal enum JsonShape
{
    Scalar,
    Any,
    Node,
    List,
    Dictionary,
    Object,
}
