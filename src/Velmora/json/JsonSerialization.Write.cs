/*
 * Builds a JsonNode tree from an object graph, choosing the form of each value by its runtime
 * class. Write and WriteDictionary call each other for nested values, passing down the declared
 * class, a path for error messages and a depth that grows by one per level. The declared class
 * matters only for object-shaped values, where a difference adds the type wrapper.
 */
using System.Collections;
using System.Text.Json.Nodes;

namespace Velmora.Serialization.Json;

public static partial class JsonSerialization
{
    private static JsonNode? Write(object? value, Type declared, string path, int depth)
    {
        // Runs before any descent, so a reference cycle ends in a JsonException instead of a stack
        // overflow: depth 64 passes, 65 throws.
        CheckDepth(path, depth);
        if (value is null) return null;
        var type = value.GetType();
        switch (JsonTypeModel.ShapeOf(type))
        {
            case JsonShape.Scalar:
                return WriteScalar(value);
            case JsonShape.Node:
                // A JsonNode can have only one parent, so a copy goes into the new tree and the
                // caller's node stays where it is.
                return ((JsonNode)value).DeepClone();
            case JsonShape.Dictionary:
                return WriteDictionary((IEnumerable)value, type, path, depth);
            case JsonShape.List:
                var elementType = JsonTypeModel.ElementType(type) ?? typeof(object);
                var array = new JsonArray();
                var i = 0;
                foreach (var item in (IEnumerable)value) array.Add(Write(item, elementType, $"{path}[{i++}]", depth + 1));
                return array;
        }

        var body = new JsonObject();
        foreach (var member in JsonTypeModel.For(type).Members)
            body[member.Name] = Write(member.GetValue(value), member.Type, $"{path}.{member.Name}", depth + 1);

        // A class other than the declared one is named, so reading it back creates the same class.
        if (type == declared || (Nullable.GetUnderlyingType(declared) ?? declared) == type) return body;
        return new JsonObject
        {
            [InstanceTypeKey] = type.FullName,
            [InstanceValueKey] = body,
        };
    }

    private static JsonObject WriteDictionary(IEnumerable dictionary, Type type, string path, int depth)
    {
        // Cannot be null here, because ShapeOf answers Dictionary only when DictionaryTypes finds
        // a pair.
        var valueType = JsonTypeModel.DictionaryTypes(type)!.Value.Value;
        var result = new JsonObject();
        if (dictionary is IDictionary nonGeneric)
        {
            foreach (DictionaryEntry entry in nonGeneric)
            {
                var key = WriteKey(entry.Key);
                result[key] = Write(entry.Value, valueType, $"{path}.{key}", depth + 1);
            }
            return result;
        }
        // Reached by classes that have only a generic dictionary interface; the pair's type is
        // known only at run time, hence the reflection.
        foreach (var item in dictionary)
        {
            var itemType = item.GetType();
            var key = WriteKey(itemType.GetProperty("Key")!.GetValue(item)!);
            result[key] = Write(itemType.GetProperty("Value")!.GetValue(item), valueType, $"{path}.{key}", depth + 1);
        }
        return result;
    }
}
