namespace Driftwell.Engine;

/// <summary>
/// Keeps the engine's call lists: which behaviours wait for their creation call, which wait for start,
/// and which get frame, late-frame and physics calls. Lists only grow at their end during a phase and
/// shrink when destroyed objects are flushed at the end of the frame, so walking them by index is safe
/// while callbacks create and destroy objects.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly GameEngine _engine;
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _starting = new();

    internal readonly List<Behaviour> UpdateList = new();
    internal readonly List<Behaviour> LateUpdateList = new();
    internal readonly List<Behaviour> FixedUpdateList = new();
    internal readonly List<Behaviour> LifecycleList = new();

    public BehaviourRegistry(GameEngine engine) => _engine = engine;

    public void ComponentAdded(Component component)
    {
        if (component is not Behaviour behaviour) return;
        behaviour.Callbacks = BehaviourCallbackTable.For(behaviour.GetType());
        var owner = behaviour.GameObject;
        if (owner.InBuild || behaviour.IsDestroyPending || !owner.ActiveInHierarchy) return;
        Awaken(behaviour);
    }

    /// <summary>Runs the creation calls of a finished build: every behaviour of every object, in order.</summary>
    public void BuildFinished(GameObject root)
    {
        ClearBuildFlag(root);
        if (!root.ActiveInHierarchy) return;
        AwakenTree(root);
    }

    public void HierarchyActivityChanged(GameObject root)
    {
        if (root.ActiveInHierarchy) AwakenTree(root);
        else DisableTree(root);
    }

    public void RefreshEnabled(Behaviour behaviour)
    {
        if (behaviour.IsActiveAndEnabled) Enable(behaviour);
        else Disable(behaviour);
    }

    /// <summary>Gives every behaviour that became ready since the last call its start call.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            // Starts may create objects that want starting too: take the batch, then look again.
            _starting.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var behaviour in _starting)
            {
                if (behaviour.Started || !behaviour.IsActiveAndEnabled) continue;
                behaviour.Started = true;
                _engine.Invoke(behaviour, static b => b.Start());
                Track(behaviour);
            }
            _starting.Clear();
        }
    }

    public void Destroyed(Behaviour behaviour)
    {
        if (behaviour.EnabledCalled)
        {
            behaviour.EnabledCalled = false;
            _engine.Invoke(behaviour, static b => b.OnDisable());
        }
        if (behaviour.Awoken) _engine.Invoke(behaviour, static b => b.OnDestroy());
    }

    /// <summary>Drops destroyed behaviours from every list; called once per frame when anything was destroyed.</summary>
    public void Compact()
    {
        UpdateList.RemoveAll(IsGone);
        LateUpdateList.RemoveAll(IsGone);
        FixedUpdateList.RemoveAll(IsGone);
        LifecycleList.RemoveAll(IsGone);
        _pendingStart.RemoveAll(IsGone);
    }

    private static readonly Predicate<Behaviour> IsGone = static b => b.IsDestroyed;

    private void AwakenTree(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyPending || obj.InBuild) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.IsDestroyPending) Awaken(b);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) AwakenTree(children[i].GameObject);
    }

    private void DisableTree(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) Disable(b);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DisableTree(children[i].GameObject);
    }

    private void Awaken(Behaviour behaviour)
    {
        if (!behaviour.Awoken)
        {
            behaviour.Awoken = true;
            _engine.Invoke(behaviour, static b => b.Awake());
            if (behaviour.IsDestroyPending) return;
        }
        Enable(behaviour);
    }

    private void Enable(Behaviour behaviour)
    {
        if (behaviour.EnabledCalled || !behaviour.IsActiveAndEnabled || !behaviour.Awoken) return;
        behaviour.EnabledCalled = true;
        _engine.Invoke(behaviour, static b => b.OnEnable());
        if (!behaviour.Started) _pendingStart.Add(behaviour);
    }

    private void Disable(Behaviour behaviour)
    {
        if (!behaviour.EnabledCalled) return;
        behaviour.EnabledCalled = false;
        _engine.Invoke(behaviour, static b => b.OnDisable());
    }

    private void Track(Behaviour behaviour)
    {
        var callbacks = behaviour.Callbacks;
        if ((callbacks & BehaviourCallbacks.Update) != 0) UpdateList.Add(behaviour);
        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0) LateUpdateList.Add(behaviour);
        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0) FixedUpdateList.Add(behaviour);
        if ((callbacks & (BehaviourCallbacks.Pause | BehaviourCallbacks.Focus | BehaviourCallbacks.Quit)) != 0)
            LifecycleList.Add(behaviour);
    }

    private static void ClearBuildFlag(GameObject obj)
    {
        obj.InBuild = false;
        foreach (var child in obj.Transform.Children) ClearBuildFlag(child.GameObject);
    }
}
