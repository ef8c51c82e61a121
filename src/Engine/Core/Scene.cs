namespace Driftwell.Engine;

/// <summary>The objects at the root of the loaded scene, in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public string Name { get; internal set; } = "Untitled";

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject obj) => _roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    /// <summary>The first active object with that name, searching roots and then their children depth first.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyPending) continue;
            var found = Find(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? Find(GameObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.IsDestroyPending) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = Find(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
