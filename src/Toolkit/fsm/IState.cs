namespace OrvoUtils.FSM;

/// <summary>
/// What a state machine's builder sees of a state: its callbacks and its default flag. Every call returns
/// the same state so a state can be described in one chain.
/// </summary>
public interface IState
{
    /// <summary>Runs when the machine switches to this state (replaces an earlier enter callback).</summary>
    IState OnEnter(Action action);

    /// <summary>Runs every frame while this state is current (replaces an earlier update callback).</summary>
    IState OnUpdate(Action action);

    /// <summary>Runs every physics step while this state is current (replaces an earlier one).</summary>
    IState OnFixedUpdate(Action action);

    /// <summary>Runs when the machine leaves this state (replaces an earlier exit callback).</summary>
    IState OnExit(Action action);

    /// <summary>Marks this state as the one to enter when the object starts.</summary>
    IState SetAsDefault();
}
