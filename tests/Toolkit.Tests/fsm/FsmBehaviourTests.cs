/*
 * Runs a TestMachine in a headless engine and checks the order in which state callbacks and
 * transition conditions run. Run builds the scene, the test steps frames, and Journal then holds
 * entries such as a.enter, a.fixed, a.update, a.exit and a->b? in the order they happened. Within
 * a frame the physics steps come first, then the update callback, then the conditions of the state
 * that is current by then, with at most one switch by condition. A direct call to Transition acts
 * at once.
 */
using Driftwell.Engine;

namespace Driftwell.Toolkit.Tests.Fsm;

public sealed class FsmBehaviourTests
{
    // 0.02 s frames match the 50 Hz physics step: exactly one physics step per frame.
    private static (TestEngine Host, TestMachine Machine) Run(Action<TestMachine> build, float frameDuration = 0.02f)
    {
        // Not disposed here: the caller owns the host and puts it in a using block.
        var host = new TestEngine(frameDuration: frameDuration);
        TestMachine machine = null!;
        // The scene callback fills in machine, so LoadScene has to run it before returning: the
        // next line hands the machine out.
        host.Engine.LoadScene("fsm", e => machine = e.CreateObject("ship").AddComponent(new TestMachine { Build = build }));
        return (host, machine);
    }

    [Theory]
    [InlineData("", "a")]
    [InlineData("b", "b")]
    [InlineData("b,c", "b")]
    [InlineData("c,b", "b")]
    public void Start_EntersFirstCreatedDefault_OrFirstCreatedState(string defaults, string expected)
    {
        // With RemoveEmptyEntries the empty string marks no state, which is the case without a
        // default.
        var marked = defaults.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var (host, m) = Run(m =>
        {
            // States are created and marked in the order a, b, c, so "c,b" builds the same machine
            // as "b,c", and b comes first in both.
            foreach (var name in new[] { "a", "b", "c" })
            {
                var s = m.Journalled(name);
                if (marked.Contains(name)) s.SetAsDefault();
            }
        });
        using (host)
        {
            Assert.Null(m.CurrentStateName);
            host.Frames(1);
            Assert.Equal(expected, m.CurrentStateName);
            // The state is entered before the first physics step, so it gets its fixed and update
            // callbacks in the same frame.
            Assert.Equal([expected + ".enter", expected + ".fixed", expected + ".update"], m.Journal);
        }
    }

    [Fact]
    public void Frame_RunsUpdateThenWalksConditionsInAddedOrder_AndOnlyTheFirstTrueFires()
    {
        var (host, m) = Run(m =>
        {
            m.Journalled("idle");
            m.Journalled("sail");
            m.Journalled("port");
            m.Journalled("dock");
            m.When("idle", "sail", () => false);
            m.When("idle", "port", () => true);
            m.When("idle", "dock", () => true);
        });
        using (host)
        {
            host.Frames(1);
            // idle->dock? is missing because the walk stops at the first true condition. port is
            // entered after the update, so it has no update of its own in this frame.
            Assert.Equal(["idle.enter", "idle.fixed", "idle.update", "idle->sail?", "idle->port?", "idle.exit", "port.enter"], m.Journal);
            Assert.Equal("port", m.CurrentStateName);
        }
    }

    [Fact]
    public void Frame_AfterUpdateSwitchesState_WalksTheNewStatesConditions()
    {
        var (host, m) = Run(m =>
        {
            // The journal shows a single a.update, so this callback takes the place of the one
            // from Journalled and has to write the entry itself.
            m.Journalled("a").OnUpdate(() => { m.Journal.Add("a.update"); m.Transition("b"); });
            m.Journalled("b");
            m.Journalled("c");
            m.When("a", "c", () => true);
            m.When("b", "c", () => false);
        });
        using (host)
        {
            host.Frames(1);
            // a->c? is not asked although it would be true, because a was left during its update.
            // b is asked for its conditions in the same frame, without having had an update.
            Assert.Equal(["a.enter", "a.fixed", "a.update", "a.exit", "b.enter", "b->c?"], m.Journal);
            Assert.Equal("b", m.CurrentStateName);
        }
    }

    [Fact]
    public void EnterCallbackThatSwitchesAgain_EndsInTheLastState_WithEveryExitAndEnterInOrder()
    {
        var (host, m) = Run(m =>
        {
            m.Journalled("a");
            m.Journalled("b").OnEnter(() => { m.Journal.Add("b.enter"); m.Transition("c"); });
            m.Journalled("c");
            m.When("a", "b", () => true);
            m.When("b", "a", () => true);
        });
        using (host)
        {
            host.Frames(1);
            // The inner Transition runs within b's enter callback, so b.exit and c.enter follow
            // directly. b->a? would be true but is not asked: the walk ended with the switch to b.
            Assert.Equal(["a.enter", "a.fixed", "a.update", "a->b?", "a.exit", "b.enter", "b.exit", "c.enter"], m.Journal);
            Assert.Equal("c", m.CurrentStateName);
        }
    }

    [Fact]
    public void ConditionSwitch_HappensAtMostOncePerFrame()
    {
        var (host, m) = Run(m =>
        {
            m.Journalled("a");
            m.Journalled("b");
            m.When("a", "b", () => true);
            m.When("b", "a", () => true);
        });
        using (host)
        {
            host.Frames(2);
            // The second line is the second frame. Both conditions hold all the time, so walking
            // again after a switch would bounce between a and b without end.
            Assert.Equal(
                ["a.enter", "a.fixed", "a.update", "a->b?", "a.exit", "b.enter",
                 "b.fixed", "b.update", "b->a?", "b.exit", "a.enter"],
                m.Journal);
        }
    }

    [Fact]
    public void PhysicsSteps_RunFixedCallbackOnly_ConditionsWaitForTheFrame()
    {
        // 0.06 s frames: three physics steps before the frame's update.
        var (host, m) = Run(m =>
        {
            m.Journalled("a");
            m.Journalled("b");
            m.When("a", "b", () => true);
        }, frameDuration: 0.06f);
        using (host)
        {
            host.Frames(1);
            // The condition is true from the start, yet it is asked once, after the third physics
            // step and the update.
            Assert.Equal(["a.enter", "a.fixed", "a.fixed", "a.fixed", "a.update", "a->b?", "a.exit", "b.enter"], m.Journal);
        }
    }

    [Fact]
    public void TransitionToCurrentState_ExitsThenEntersIt()
    {
        var (host, m) = Run(m => m.Journalled("a"));
        using (host)
        {
            host.Frames(1);
            m.Journal.Clear();
            // Called between frames, so the journal shows that the switch needs no frame. Asking
            // for the current state is not skipped, which makes it a way to restart that state.
            m.Transition("a");
            Assert.Equal(["a.exit", "a.enter"], m.Journal);
        }
    }

    [Fact]
    public void TransitionToUnknownName_LogsExitsAndIdles_UntilAKnownNameIsAsked()
    {
        var conditionAsked = 0;
        var (host, m) = Run(m =>
        {
            m.Journalled("a");
            m.Journalled("b");
            m.Raw("a", "b", () => { conditionAsked++; return false; });
        });
        using (host)
        {
            host.Frames(1);
            m.Journal.Clear();
            // The first frame asked the condition while a was current; from here on the counter
            // covers the frames without a state.
            conditionAsked = 0;

            // A failed lookup does not keep the old state: a is exited and nothing takes its
            // place.
            m.Transition("Sail");
            var error = Assert.Single(host.Lines, l => l.Level == LogLevel.Error);
            Assert.Equal("Could not find state with name: Sail", error.Message);
            Assert.Null(m.CurrentStateName);
            Assert.Equal(["a.exit"], m.Journal);

            // Without a current state, frames run no fixed or update callback and ask no
            // condition.
            host.Frames(3);
            Assert.Equal(["a.exit"], m.Journal);
            Assert.Equal(0, conditionAsked);

            // Nothing is current, so no exit callback runs on the way back.
            m.Transition("b");
            Assert.Equal(["a.exit", "b.enter"], m.Journal);
            host.Frames(1);
            Assert.Equal(["a.exit", "b.enter", "b.fixed", "b.update"], m.Journal);
        }
    }

    [Fact]
    public void Lookups_AreExactAndCaseSensitive_AndFindTheFirstOfTwoStatesWithOneName()
    {
        var (host, m) = Run(m =>
        {
            m.Journalled("start");
            // The second argument is the label used in the journal, which tells apart two states
            // that share a name.
            m.Journalled("twin", "first");
            m.Journalled("twin", "second");
            m.When("twin", "start", () => false);
            m.When("start", "twin", () => true);
        });
        using (host)
        {
            host.Frames(2);
            // twin->start? is asked while the first twin is current, so the condition was attached
            // to that one as well.
            Assert.Equal(
                ["start.enter", "start.fixed", "start.update", "start->twin?", "start.exit", "first.enter",
                 "first.fixed", "first.update", "twin->start?"],
                m.Journal);

            m.Journal.Clear();
            // Differs from "start" by case alone, so the lookup fails and the machine is left
            // without a state.
            m.Transition("Start");
            Assert.Null(m.CurrentStateName);
        }
    }

    [Fact]
    public void StartWithNoStates_FailsAsAUsageError_AndLeavesTheMachineWithoutState()
    {
        var (host, m) = Run(_ => { });
        using (host)
        {
            // Two frames but one error below: the failed start is not tried again in the second
            // frame.
            host.Frames(2);
            var error = Assert.Single(host.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains("TestMachine has no states to start in", error.Message);
            Assert.Null(m.CurrentStateName);
        }
    }

    [Fact]
    public void CreateTransition_RejectsUnknownFromState_AndASecondTransitionToTheSameTarget()
    {
        Exception? unknownFrom = null, duplicate = null;
        var (host, m) = Run(m =>
        {
            m.Journalled("a");
            // The target may be created later.
            m.Raw("a", "later", () => false);
            // Record.Exception catches the error inside the builder, so the rest of the machine is
            // still built and the checks can wait until after Run.
            unknownFrom = Record.Exception(() => m.Raw("nowhere", "a", () => true));
            duplicate = Record.Exception(() => m.Raw("a", "later", () => true));
            m.Journalled("later");
        });
        using (host)
        {
            Assert.IsType<InvalidOperationException>(unknownFrom);
            Assert.Equal("State 'a' already has a transition to 'later'. (Parameter 'toState')", Assert.IsType<ArgumentException>(duplicate).Message);
            host.Frames(1);
            // The refused duplicate had a condition that is true. Had it been added or had it
            // replaced the first, the machine would now be in later.
            Assert.Equal("a", m.CurrentStateName);
        }
    }
}
