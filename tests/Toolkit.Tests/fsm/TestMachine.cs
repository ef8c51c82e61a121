using OrvoUtils.FSM;

namespace Driftwell.Toolkit.Tests.Fsm;

/// <summary>
/// A machine whose states are described by the test: every callback writes "state.kind" to a shared
/// journal, and every condition writes "from->to?" when it is asked.
/// </summary>
internal sealed class TestMachine : FsmBehaviour
{
    public List<string> Journal { get; } = new();

    public Action<TestMachine>? Build { get; init; }

    protected override void Awake() => Build?.Invoke(this);

    /// <summary>A state whose four callbacks are journalled under <paramref name="label"/>.</summary>
    public IState Journalled(string name, string? label = null)
    {
        label ??= name;
        return CreateState(name)
            .OnEnter(() => Journal.Add(label + ".enter"))
            .OnUpdate(() => Journal.Add(label + ".update"))
            .OnFixedUpdate(() => Journal.Add(label + ".fixed"))
            .OnExit(() => Journal.Add(label + ".exit"));
    }

    public IState Bare(string name) => CreateState(name);

    /// <summary>A transition whose condition is journalled and reads <paramref name="when"/>.</summary>
    public void When(string from, string to, Func<bool> when) =>
        CreateTransition(from, to, () =>
        {
            Journal.Add($"{from}->{to}?");
            return when();
        });

    public void Raw(string from, string to, Func<bool> when) => CreateTransition(from, to, when);
}
