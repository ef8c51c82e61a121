using Driftwell.Engine;

namespace OrvoUtils.FSM;

/// <summary>
/// A finite-state machine that lives on a scene object. A subclass builds its states and transitions in
/// <c>Awake</c>; the machine enters its default state in <c>Start</c>, then runs the current state's
/// update callback and walks its transition conditions every frame, and its fixed-update callback every
/// physics step.
/// </summary>
/// <remarks>
/// A subclass that overrides <c>Start</c>, <c>Update</c> or <c>FixedUpdate</c> must call the base method,
/// or the machine does not run. States are looked up by exact name, first created first found; a switch to
/// an unknown name logs an error and leaves the machine idle until a known name is asked for.
/// </remarks>
public abstract class FsmBehaviour : Behaviour
{
    private readonly List<State> _states = new();
    private State? _currentState;

    /// <summary>The name of the current state, or null while the machine is idle or not started.</summary>
    public string? CurrentStateName => _currentState?.Name;

    /// <summary>Creates a state and appends it to the machine; names are not checked for uniqueness.</summary>
    protected IState CreateState(string stateName)
    {
        var state = new State(stateName);
        _states.Add(state);
        return state;
    }

    /// <summary>
    /// Adds a condition that leads from <paramref name="fromState"/> (which must exist) to
    /// <paramref name="toState"/> (which may be created later). One transition per pair of states.
    /// </summary>
    protected void CreateTransition(string fromState, string toState, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(toState);
        ArgumentNullException.ThrowIfNull(condition);
        var from = Find(fromState)
            ?? throw new InvalidOperationException($"Cannot add a transition from unknown state '{fromState}'.");
        if (from.Transitions.ContainsKey(toState))
            throw new ArgumentException($"State '{fromState}' already has a transition to '{toState}'.", nameof(toState));
        from.Transitions.Add(toState, condition);
    }

    /// <summary>
    /// Leaves the current state (running its exit callback) and enters the named one, even when it is the
    /// current state. An unknown name is logged and leaves the machine without a state.
    /// </summary>
    public void Transition(string toState)
    {
        _currentState?.Exit();
        _currentState = Find(toState);
        if (_currentState is null)
        {
            Engine.Log.Error("Could not find state with name: " + toState, GameObject);
            return;
        }
        _currentState.Enter();
    }

    protected override void Start()
    {
        // Building no states is a usage error; the engine logs it and the machine stays without a state.
        if (_states.Count == 0)
            throw new InvalidOperationException($"{GetType().Name} has no states to start in; create them in Awake.");
        _currentState = FindDefault() ?? _states[0];
        _currentState.Enter();
    }

    protected override void Update()
    {
        if (_currentState is null) return;
        _currentState.Tick();

        // The update callback may have switched states: the conditions walked are those of the state
        // that is current now.
        var state = _currentState;
        if (state is null) return;
        var transitions = state.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var entry = transitions.GetAt(i);
            if (!entry.Value()) continue;
            Transition(entry.Key);
            return;
        }
    }

    protected override void FixedUpdate() => _currentState?.FixedTick();

    private State? Find(string name)
    {
        foreach (var state in _states)
            if (string.Equals(state.Name, name, StringComparison.Ordinal)) return state;
        return null;
    }

    private State? FindDefault()
    {
        foreach (var state in _states)
            if (state.IsDefault()) return state;
        return null;
    }
}
