/*
 * Turns a JSON tree into .NET values by recursion. Read picks a reader from the shape that
 * JsonTypeModel gives the declared type, and the list, dictionary and object readers call Read
 * again for their children, with the path extended and the depth one higher. The path, such as
 * $.items[2].name, serves the failure messages, and the depth is checked on entry to limit
 * nesting. An object may name its own class under InstanceTypeKey, with its members under
 * InstanceValueKey.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Utility;

namespace Velmora.Serialization.Json;

public static partial class JsonSerialization
{
    private static object? Read(JsonNode? node, Type type, string path, int depth)
    {
        CheckDepth(path, depth);
        // A JSON null does not fail: it gives null for classes and Nullable types and a default
        // instance for other value types, so null read as int is 0. Because this comes before the
        // switch, the readers below get a real node.
        if (node is null || node.GetValueKind() == JsonValueKind.Null)
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(type) : null;

        switch (JsonTypeModel.ShapeOf(type))
        {
            case JsonShape.Node:
                // A node that has a parent cannot be placed in another tree, so the result is a
                // clone without one. The type test then rejects, for example, an array where a
                // JsonObject is declared.
                var copy = node.DeepClone();
                return type.IsInstanceOfType(copy) ? copy : throw Failure(path, $"Expected {type.Name}, found a JSON {node.GetValueKind()}");
            case JsonShape.Scalar:
                return node is JsonValue scalar ? ReadScalar(scalar, type, path) : throw Failure(path, $"Expected a {type.Name} value, found a JSON {node.GetValueKind()}");
            case JsonShape.Any:
                return ReadUntyped(node, path, depth);
            case JsonShape.List:
                return node is JsonArray array ? ReadList(array, type, path, depth) : throw Failure(path, $"Expected an array for {type.Name}, found a JSON {node.GetValueKind()}");
            case JsonShape.Dictionary:
                return node is JsonObject map ? ReadDictionary(map, type, path, depth) : throw Failure(path, $"Expected an object for {type.Name}, found a JSON {node.GetValueKind()}");
            default:
                return node is JsonObject obj ? ReadObject(obj, type, path, depth) : throw Failure(path, $"Expected an object for {type.Name}, found a JSON {node.GetValueKind()}");
        }
    }

    private static object? ReadUntyped(JsonNode node, string path, int depth)
    {
        // Untyped values nest too: a tree built in code is not bounded by the parser's depth limit.
        CheckDepth(path, depth);
        switch (node)
        {
            case JsonValue value: return ReadUntypedScalar(value);
            case JsonArray array:
                var list = new List<object?>(array.Count);
                for (var i = 0; i < array.Count; i++) list.Add(array[i] is null ? null : ReadUntyped(array[i]!, $"{path}[{i}]", depth + 1));
                return list;
            // This case must come before the plain object case, or the class name would end up as
            // an ordinary dictionary entry. Declaring typeof(object) lets whichever class is named
            // pass the assignability check.
            case JsonObject obj when obj.ContainsKey(InstanceTypeKey):
                return ReadObject(obj, typeof(object), path, depth);
            case JsonObject obj:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var (key, child) in obj) map[key] = child is null ? null : ReadUntyped(child, $"{path}.{key}", depth + 1);
                return map;
            default: return null;
        }
    }

    private static object ReadList(JsonArray array, Type type, string path, int depth)
    {
        var elementType = JsonTypeModel.ElementType(type)!;
        var items = new List<object?>(array.Count);
        for (var i = 0; i < array.Count; i++) items.Add(Read(array[i], elementType, $"{path}[{i}]", depth + 1));

        if (type.IsArray)
        {
            var result = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) result.SetValue(items[i], i);
            return result;
        }
        var list = CreateCollection(type, typeof(List<>).MakeGenericType(elementType), path);
        if (list is IList nonGeneric)
        {
            foreach (var item in items) nonGeneric.Add(item);
            return list;
        }
        // A collection without the non-generic IList, as HashSet<T> is, is filled through an Add
        // method that takes the element type. The result of Add is ignored, so a set drops a
        // duplicate without a failure.
        var add = list.GetType().GetMethod("Add", [elementType]) ?? throw Failure(path, $"{type.Name} has no Add({elementType.Name})");
        foreach (var item in items) add.Invoke(list, [item]);
        return list;
    }

    private static object ReadDictionary(JsonObject map, Type type, string path, int depth)
    {
        var (keyType, valueType) = JsonTypeModel.DictionaryTypes(type)!.Value;
        var result = CreateCollection(type, typeof(Dictionary<,>).MakeGenericType(keyType, valueType), path);
        if (result is not IDictionary dictionary) throw Failure(path, $"{type.Name} cannot be filled as a dictionary");
        foreach (var (name, child) in map)
        {
            var childPath = $"{path}.{name}";
            // The indexer overwrites, so when two names convert to the same key, such as "1" and
            // "01" for int, the later value stays.
            dictionary[ReadKey(name, keyType, childPath)] = Read(child, valueType, childPath, depth + 1);
        }
        return result;
    }

    private static object CreateCollection(Type declared, Type fallback, string path)
    {
        // Interfaces and abstract types cannot be created, so the fallback stands in: IList<int>
        // becomes List<int>. The next check rejects a declared type that the fallback does not
        // fit, such as ISet<int> with a List<int>.
        var concrete = declared.IsInterface || declared.IsAbstract ? fallback : declared;
        if (!declared.IsAssignableFrom(concrete)) throw Failure(path, $"Cannot create a {declared.Name}");
        return Activator.CreateInstance(concrete, nonPublic: true) ?? throw Failure(path, $"Cannot create a {concrete.Name}");
    }

    private static object ReadObject(JsonObject obj, Type declared, string path, int depth)
    {
        var type = declared;
        var body = obj;
        if (obj.TryGetPropertyValue(InstanceTypeKey, out var typeNode))
        {
            type = ResolveInstanceType(typeNode, declared, path);
            // Once a class is named, members are taken only from InstanceValueKey. If that is
            // missing or not an object, the empty body gives an instance with its initial values.
            body = obj[InstanceValueKey] as JsonObject ?? new JsonObject();
        }
        // Tested after the named class is resolved, so an abstract declared type is accepted when
        // the JSON names a concrete one.
        if (type.IsAbstract || type.IsInterface || type == typeof(object))
            throw Failure(path, $"Cannot create {type.FullName}: it is abstract; name a class under \"{InstanceTypeKey}\"");

        var model = JsonTypeModel.For(type);
        // Members already bound through constructor parameters are noted here, so the loop below
        // does not read and set them again.
        var used = new HashSet<JsonMember>();
        object instance;
        try
        {
            instance = model.Constructor is null
                ? Activator.CreateInstance(type, nonPublic: true)!
                : Construct(model, body, path, depth, used);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            // Reflection wraps an exception thrown by the constructor itself, so the inner message
            // is preferred as the real cause.
            throw Failure(path, $"Cannot create {type.FullName}: {e.InnerException?.Message ?? e.Message}", e);
        }

        foreach (var (name, child) in body)
        {
            var member = model.Find(name);
            // Names that match no member are ignored, and members the JSON leaves out keep what
            // the constructor gave them.
            if (member is null || used.Contains(member)) continue;
            member.SetValue(instance, Read(child, member.Type, $"{path}.{name}", depth + 1));
        }
        return instance;
    }

    /// <summary>Creates a class without a parameterless constructor (records, for example), binding parameters to members by name.</summary>
    private static object Construct(JsonTypeModel model, JsonObject body, string path, int depth, HashSet<JsonMember> used)
    {
        var parameters = model.Constructor!.GetParameters();
        var args = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var member = model.Find(p.Name ?? "");
            var jsonName = member?.Name ?? p.Name ?? "";
            // The first name that matches without regard to case wins. With no match the pair's
            // Key is null, which tells a missing name from one that is present with a null value.
            var child = body.FirstOrDefault(kv => string.Equals(kv.Key, jsonName, StringComparison.OrdinalIgnoreCase));
            if (child.Key is not null)
            {
                args[i] = Read(child.Value, p.ParameterType, $"{path}.{child.Key}", depth + 1);
                if (member is not null) used.Add(member);
            }
            else
            {
                // A missing parameter takes its declared default, else a default value type or
                // null, so its absence alone raises no failure here.
                args[i] = p.HasDefaultValue ? p.DefaultValue : p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null;
            }
        }
        return model.Constructor.Invoke(args);
    }

    private static Type ResolveInstanceType(JsonNode? typeNode, Type declared, string path)
    {
        var name = typeNode is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        if (string.IsNullOrEmpty(name)) throw Failure(path, $"\"{InstanceTypeKey}\" must be a class name");
        var type = ReflectionUtility.GetTypeIncludingFormerNames(name) ?? throw Failure(path, $"Class '{name}' named under \"{InstanceTypeKey}\" was not found");
        // Checked here because a wrong class would otherwise fail only when it is assigned,
        // without the JSON path in the message.
        if (!declared.IsAssignableFrom(type)) throw Failure(path, $"Class '{name}' is not a {declared.FullName}");
        return type;
    }
}
