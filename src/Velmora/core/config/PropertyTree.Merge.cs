namespace Velmora.Config;

public sealed partial class PropertyTree
{
    /// <summary>
    /// Applies a merge patch in place: objects merge key by key (their trees stay the same objects, so
    /// what was read from them can be found again), a null removes the key, scalars and arrays replace
    /// what was there. Returns whether anything changed.
    /// </summary>
    public bool Merge(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        var changed = false;
        foreach (var (key, property) in patch.Properties)
        {
            if (property.IsNull)
            {
                changed |= Properties.Remove(key) | Detach(key);
                continue;
            }
            changed |= Detach(key);
            if (Properties.TryGetValue(key, out var existing)) changed |= existing.Set(property.Value, property.Kind);
            else
            {
                Properties[key] = property.Clone();
                changed = true;
            }
        }
        foreach (var (key, subPatch) in patch.PropertyTrees)
        {
            changed |= Properties.Remove(key);
            if (!subPatch.HasSequentialLayout && PropertyTrees.TryGetValue(key, out var existing) && !existing.HasSequentialLayout)
            {
                // A change deep inside is a change of this tree too.
                changed |= existing.Merge(subPatch);
                continue;
            }
            if (PropertyTrees.TryGetValue(key, out var same) && same.HasSequentialLayout && subPatch.HasSequentialLayout && same.SameAs(subPatch)) continue;
            var replacement = new PropertyTree(subPatch.HasSequentialLayout);
            if (subPatch.HasSequentialLayout) replacement = subPatch.Clone();
            else replacement.Merge(subPatch);
            Detach(key);
            Attach(key, replacement);
            changed = true;
        }
        if (changed) ObjectChanged?.Invoke(this);
        return changed;
    }

    /// <summary>The merge patch that turns <paramref name="from"/> into <paramref name="to"/> (empty when they are equal).</summary>
    public static PropertyTree Diff(PropertyTree from, PropertyTree to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var patch = new PropertyTree();
        foreach (var (key, property) in to.Properties)
        {
            if (from.Properties.TryGetValue(key, out var old) && old.SameAs(property)) continue;
            // A null cannot be set by a merge patch (it means "remove"); leaving the key out reads the same.
            if (property.IsNull)
            {
                if (from.Properties.ContainsKey(key) || from.PropertyTrees.ContainsKey(key)) patch.Properties[key] = new ObservableProperty(null);
                continue;
            }
            patch.Properties[key] = property.Clone();
        }
        foreach (var (key, tree) in to.PropertyTrees)
        {
            from.PropertyTrees.TryGetValue(key, out var old);
            if (tree.HasSequentialLayout || old is null || old.HasSequentialLayout)
            {
                if (old is not null && old.HasSequentialLayout == tree.HasSequentialLayout && old.SameAs(tree)) continue;
                // An array replaces whatever was there; an object replacing an array or a scalar (or new)
                // is written whole, since merging it into nothing gives exactly its keys.
                patch.Attach(key, tree.HasSequentialLayout ? tree.Clone() : Diff(new PropertyTree(), tree));
                continue;
            }
            var sub = Diff(old, tree);
            if (!sub.IsEmpty) patch.Attach(key, sub);
        }
        foreach (var key in from.Properties.Keys)
            if (!to.Properties.ContainsKey(key) && !to.PropertyTrees.ContainsKey(key)) patch.Properties[key] = new ObservableProperty(null);
        foreach (var key in from.PropertyTrees.Keys)
            if (!to.Properties.ContainsKey(key) && !to.PropertyTrees.ContainsKey(key)) patch.Properties[key] = new ObservableProperty(null);
        return patch;
    }

    /// <summary>Deep equality of keys, kinds and values.</summary>
    public bool SameAs(PropertyTree other)
    {
        if (HasSequentialLayout != other.HasSequentialLayout || Properties.Count != other.Properties.Count || PropertyTrees.Count != other.PropertyTrees.Count) return false;
        foreach (var (key, p) in Properties)
            if (!other.Properties.TryGetValue(key, out var q) || !p.SameAs(q)) return false;
        foreach (var (key, t) in PropertyTrees)
            if (!other.PropertyTrees.TryGetValue(key, out var u) || !t.SameAs(u)) return false;
        return true;
    }

    private bool Detach(string key)
    {
        if (!PropertyTrees.Remove(key, out var tree)) return false;
        tree.Parent = null;
        tree.KeyInParent = null;
        return true;
    }
}
