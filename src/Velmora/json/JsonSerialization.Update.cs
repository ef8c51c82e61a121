using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Serialization.Json;

public static partial class JsonSerialization
{
    /// <summary>
    /// Applies a merge patch to a live object in place, so code holding it sees the new values: fields by
    /// name, dictionaries by key, lists element by element. A null in the patch removes the value (the
    /// member goes back to its initial value, the dictionary entry is removed). A patch that would make
    /// a list longer leaves that list as it is.
    /// </summary>
    public static void Update(object target, JsonObject patch)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(patch);
        UpdateObject(target, NamesOtherClass(patch, target.GetType()) ? patch : InstanceBody(patch), replace: false, "$", 0);
    }

    private static void UpdateObject(object target, JsonObject patch, bool replace, string path, int depth)
    {
        CheckDepth(path, depth);
        var model = JsonTypeModel.For(target.GetType());
        object? defaults = null;
        foreach (var member in model.Members)
        {
            var memberPath = $"{path}.{member.Name}";
            if (!TryGetPatchValue(patch, member.Name, out var value))
            {
                // Replacing an element: what the patch leaves out goes back to the initial value.
                if (replace && (defaults ??= Defaults(target.GetType())) is { } initial) member.SetValue(target, member.GetValue(initial));
                continue;
            }
            if (value is null || value.GetValueKind() == JsonValueKind.Null)
            {
                defaults ??= Defaults(target.GetType());
                member.SetValue(target, defaults is null ? null : member.GetValue(defaults));
                continue;
            }
            var current = member.GetValue(target);
            member.SetValue(target, UpdateValue(current, value, member.Type, memberPath, depth + 1));
        }
    }

    /// <summary>The updated value of a member: the same object changed in place where that is possible, else a new one.</summary>
    private static object? UpdateValue(object? current, JsonNode value, Type declared, string path, int depth)
    {
        if (current is null) return Read(value, declared, path, depth);
        var type = current.GetType();
        switch (JsonTypeModel.ShapeOf(type))
        {
            case JsonShape.Object when value is JsonObject obj && !NamesOtherClass(obj, type):
                UpdateObject(current, InstanceBody(obj), replace: false, path, depth);
                return current;
            case JsonShape.Dictionary when value is JsonObject obj && current is IDictionary dictionary:
                UpdateDictionary(dictionary, type, obj, path, depth);
                return current;
            case JsonShape.List when value is JsonArray array && current is IList list:
                return UpdateList(list, type, array, path, depth);
            default:
                return Read(value, declared, path, depth);
        }
    }

    private static void UpdateDictionary(IDictionary dictionary, Type type, JsonObject patch, string path, int depth)
    {
        var (keyType, valueType) = JsonTypeModel.DictionaryTypes(type)!.Value;
        foreach (var (name, value) in patch)
        {
            var childPath = $"{path}.{name}";
            var key = ReadKey(name, keyType, childPath);
            if (value is null || value.GetValueKind() == JsonValueKind.Null)
            {
                dictionary.Remove(key);
                continue;
            }
            var current = dictionary.Contains(key) ? dictionary[key] : null;
            dictionary[key] = UpdateValue(current, value, valueType, childPath, depth + 1);
        }
    }

    private static IList UpdateList(IList list, Type type, JsonArray patch, string path, int depth)
    {
        if (patch.Count > list.Count)
        {
            Log.Warning("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!");
            return list;
        }
        var elementType = JsonTypeModel.ElementType(type) ?? typeof(object);
        for (var i = 0; i < patch.Count; i++)
        {
            var itemPath = $"{path}[{i}]";
            var value = patch[i];
            var current = list[i];
            if (value is JsonObject obj && current is not null && JsonTypeModel.ShapeOf(current.GetType()) == JsonShape.Object && !NamesOtherClass(obj, current.GetType()))
            {
                // An element is replaced by its patch: members the patch leaves out go back to their initial values.
                UpdateObject(current, InstanceBody(obj), replace: true, itemPath, depth + 1);
                if (current.GetType().IsValueType) list[i] = current;
            }
            else
            {
                list[i] = Read(value, elementType, itemPath, depth + 1);
            }
        }
        if (patch.Count == list.Count) return list;
        if (list.IsFixedSize)
        {
            var shorter = Array.CreateInstance(elementType, patch.Count);
            for (var i = 0; i < patch.Count; i++) shorter.SetValue(list[i], i);
            return shorter;
        }
        while (list.Count > patch.Count) list.RemoveAt(list.Count - 1);
        return list;
    }

    private static bool TryGetPatchValue(JsonObject patch, string name, out JsonNode? value)
    {
        if (patch.TryGetPropertyValue(name, out value)) return true;
        foreach (var (key, v) in patch)
        {
            if (!string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) continue;
            value = v;
            return true;
        }
        return false;
    }

    /// <summary>True when the patch names a class under "core_InstanceType" other than the live object's: it is replaced, not updated.</summary>
    private static bool NamesOtherClass(JsonObject obj, Type liveType) =>
        obj.TryGetPropertyValue(InstanceTypeKey, out var name) && name is JsonValue v && v.GetValueKind() == JsonValueKind.String &&
        !string.Equals(v.GetValue<string>(), liveType.FullName, StringComparison.Ordinal);

    /// <summary>
    /// The members of a derived class sit under "core_InstanceValue", and a patch of one carries only that
    /// part (the class name is unchanged, so it is left out): the members are updated from there.
    /// </summary>
    private static JsonObject InstanceBody(JsonObject obj) =>
        obj.TryGetPropertyValue(InstanceValueKey, out var body) && body is JsonObject members ? members : obj;

    private static object? Defaults(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (MissingMethodException)
        {
            return null;
        }
    }
}
