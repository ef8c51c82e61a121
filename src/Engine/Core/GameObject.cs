namespace Driftwell.Engine;

/// <summary>A scene object: a name, a tag, an active flag, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    internal GameObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's layer; used by the renderer to tell world objects from UI.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>True when the object survives scene loads.</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>Slot in the scene's root list while the object is a root; -1 otherwise.</summary>
    internal int RootIndex = -1;

    /// <summary>Set while a scene or a template is being built: creation calls wait for the build to end.</summary>
    internal bool InBuild { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Shows or hides the object and its children; behaviours get enable and disable calls.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy) Engine.Behaviours.HierarchyActivityChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches an already constructed component (one that takes constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
            throw new ArgumentException("A scene object has exactly one Transform; it cannot be added.", nameof(component));
        ThrowIfDestroyed("take a component");
        component.Attach(this);
        // Added while the object awaits destruction: it goes with the object, never woken.
        if (IsDestroyPending) component.IsDestroyPending = true;
        _components.Add(component);
        component.OnAttached();
        Engine.Behaviours.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyPending) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyPending) results.Add(t);
    }

    /// <summary>The first component of type T on this object or its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            if (includeInactive || child.GameObject._activeSelf)
                child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>A destroyed object has left the scene; building on it would bring back calls into a ghost.</summary>
    internal void ThrowIfDestroyed(string use)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"The scene object '{Name}' was destroyed, so it cannot {use}.");
    }

    public override string ToString() => Name;
}
