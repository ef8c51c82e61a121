namespace OrvoUtils.FSM;

/// <summary>
/// One named state of an <see cref="FsmBehaviour"/>: at most one callback of each kind and the
/// conditions that lead out of it.
/// </summary>
public sealed class State : IState
{
    private Action? _onEnter;
    private Action? _onUpdate;
    private Action? _onFixedUpdate;
    private Action? _onExit;
    private bool _isDefault;

    public State(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>
    /// Target state name to the condition that leads there. Walked in the order the entries were added,
    /// so when two conditions hold in one frame the older one wins; a target appears at most once.
    /// </summary>
    public OrderedDictionary<string, Func<bool>> Transitions { get; } = new(StringComparer.Ordinal);

    public IState OnEnter(Action action)
    {
        _onEnter = action;
        return this;
    }

    public IState OnUpdate(Action action)
    {
        _onUpdate = action;
        return this;
    }

    public IState OnFixedUpdate(Action action)
    {
        _onFixedUpdate = action;
        return this;
    }

    public IState OnExit(Action action)
    {
        _onExit = action;
        return this;
    }

    public IState SetAsDefault()
    {
        _isDefault = true;
        return this;
    }

    public bool IsDefault() => _isDefault;

    public void Enter() => _onEnter?.Invoke();

    public void Tick() => _onUpdate?.Invoke();

    public void FixedTick() => _onFixedUpdate?.Invoke();

    public void Exit() => _onExit?.Invoke();

    public override string ToString() => Name;
}
