using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Serialization.Json;

namespace Velmora.Config;

public sealed partial class Config
{
    /// <summary>
    /// Applies a merge patch to the tree and to every live object read from it, in place; nodes that
    /// want external updates are told. A node whose subtree the patch removed or replaced, and a default
    /// node whose key the patch brings in, cannot be updated in place: they are told too, and the next read
    /// gives the object that now belongs there.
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
        var stale = new List<ConfigNode>();

        foreach (var (tree, type, target, path) in live)
        {
            if (!tree.IsAttachedTo(Root))
            {
                _deserialized.Remove((tree, type));
                if (target is ConfigNode gone) stale.Add(gone);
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

        foreach (var ((key, type), weak) in _defaults.ToArray())
        {
            if (Root.GetTree(key) is null) continue;
            _defaults.Remove((key, type));
            if (weak.TryGetTarget(out var target) && target is ConfigNode arrived) stale.Add(arrived);
        }
        foreach (var node in stale) node.OnContentExternallyUpdated();
    }

    /// <summary>
    /// Called when a reload replaces this configuration: the nodes read from it are told, so that whoever
    /// holds one reads its node from the live configuration again.
    /// </summary>
    internal void Retire()
    {
        var nodes = new List<ConfigNode>();
        foreach (var weak in _deserialized.Values.Concat(_defaults.Values))
            if (weak.TryGetTarget(out var target) && target is ConfigNode node) nodes.Add(node);
        _deserialized.Clear();
        _defaults.Clear();
        foreach (var node in nodes) node.OnContentExternallyUpdated();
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
