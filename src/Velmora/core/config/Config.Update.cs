using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Serialization.Json;

namespace Velmora.Config;

public sealed partial class Config
{
    /// <summary>
    /// Applies a merge patch to the tree and to every live object read from it, in place; nodes that
    /// want external updates are told.
    /// </summary>
    public void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        if (patch.IsEmpty) return;

        // Where each live object sits, taken before the merge moves anything.
        var live = new List<(PropertyTree Tree, Type Type, object Target, List<string> Path)>();
        foreach (var ((tree, type), weak) in _deserialized.ToArray())
        {
            if (weak.TryGetTarget(out var target)) live.Add((tree, type, target, tree.PathFromRoot()));
            else _deserialized.Remove((tree, type));
        }

        Root.Merge(patch);
        var patchJson = patch.ToJsonNode();

        foreach (var (tree, type, target, path) in live)
        {
            if (!tree.IsAttachedTo(Root))
            {
                // The subtree was removed or replaced; the next read creates a fresh object.
                _deserialized.Remove((tree, type));
                continue;
            }
            if (At(patchJson, path) is not JsonObject sub) continue;
            try
            {
                JsonSerialization.Update(target, sub);
            }
            catch (JsonException e)
            {
                Log.ErrorFormat("Error while updating config object of type {0} at {1}: {2}", type.FullName, string.Join(PropertyTree.ConfigTreeSeparatorChar, path), e.Message);
                continue;
            }
            if (target is ConfigNode node)
            {
                node.Validate();
                node.OnContentExternallyUpdated();
            }
        }
    }

    private static JsonNode? At(JsonNode? node, List<string> path)
    {
        foreach (var key in path)
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(key, out node)) return null;
        }
        return node;
    }
}
