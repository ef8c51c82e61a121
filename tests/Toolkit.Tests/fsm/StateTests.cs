/*
 * Checks how a state stores its callbacks: each kind has one slot, so setting it again replaces
 * the earlier callback, and an unset slot does nothing. The test first drives a bare state, then
 * chains every setter twice and drives it again.
 */
using OrvoUtils.FSM;

namespace Driftwell.Toolkit.Tests.Fsm;

public sealed class StateTests
{
    [Fact]
    public void SettingACallbackAgain_ReplacesTheEarlierOne_AndUnsetCallbacksDoNothing()
    {
        var calls = new List<string>();
        var state = new State("s");
        state.Enter();
        state.Tick();
        state.FixedTick();
        state.Exit();
        Assert.False(state.IsDefault());

        IState chained = state
            .OnEnter(() => calls.Add("enter1")).OnEnter(() => calls.Add("enter2"))
            .OnUpdate(() => calls.Add("update1")).OnUpdate(() => calls.Add("update2"))
            .OnFixedUpdate(() => calls.Add("fixed1")).OnFixedUpdate(() => calls.Add("fixed2"))
            .OnExit(() => calls.Add("exit1")).OnExit(() => calls.Add("exit2"))
            .SetAsDefault();
        // The setters change this state and return it, not a copy.
        Assert.Same(state, chained);

        state.Enter();
        state.Tick();
        state.FixedTick();
        state.Exit();
        Assert.Equal(["enter2", "update2", "fixed2", "exit2"], calls);
        Assert.True(state.IsDefault());
    }
}
