/*
 * Checks the order in which a StateMachine raises its events and calls the states on its stack.
 * The recording states and the machine's pushed and popped handlers write to one list, so
 * comparing that list fixes how events and state calls interleave. xUnit creates a new instance of
 * the class for each test, so the log and the stack start out empty with both handlers attached.
 */
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public class StateMachineTests
{
    private sealed class RecordingState : State
    {
        private readonly string m_name;
        private readonly List<string> m_log;

        public RecordingState(string name, List<string> log)
        {
            m_name = name;
            m_log = log;
        }

        public bool isFocused => m_isFocused;

        /// <summary>
        /// The hooks log the inherited m_isFocused as it stands while they run, which shows that
        /// the flag has changed before the hook is called.
        /// </summary>
        protected override void InternalEnter() => m_log.Add($"{m_name}.Enter focused={m_isFocused}");

        protected override void InternalFocus(bool isFocused) => m_log.Add($"{m_name}.Focus({isFocused}) focused={m_isFocused}");

        protected override void InternalExit() => m_log.Add($"{m_name}.Exit focused={m_isFocused}");

        /// <summary>
        /// The event handlers put the state itself into their text, so this is what turns into
        /// "pushed A".
        /// </summary>
        public override string ToString() => m_name;
    }

    private readonly List<string> m_log = new List<string>();
    private readonly StateMachine m_machine = new StateMachine();

    public StateMachineTests()
    {
        m_machine.OnStatePushedEvent += state => m_log.Add($"pushed {state}");
        m_machine.OnStatePoppedEvent += state => m_log.Add($"popped {state}");
    }

    private RecordingState Make(string name) => new RecordingState(name, m_log);

    [Fact]
    public void PushingAndPoppingMovesTheFocus()
    {
        RecordingState a = Make("A");
        RecordingState b = Make("B");

        m_machine.PushState(a);
        m_machine.PushState(b);
        Assert.Equal((false, true), (a.isFocused, b.isFocused));
        m_machine.PopState();

        // On a push the old top loses the focus before the new state is announced; on a pop the
        // state below regains it only after the popped state has exited and been announced.
        Assert.Equal(new[]
        {
            "pushed A", "A.Enter focused=True",
            "A.Focus(False) focused=False", "pushed B", "B.Enter focused=True",
            "B.Exit focused=False", "popped B", "A.Focus(True) focused=True",
        }, m_log);
        // Popping does not clear the state's reference to its machine.
        Assert.Same(m_machine, b.stateMachine);
    }

    [Fact]
    public void SetStateExitsFromTheTopDownRefocusingEachStateBelowBeforeItExits()
    {
        m_machine.PushState(Make("A"));
        m_machine.PushState(Make("B"));
        m_log.Clear();

        m_machine.SetState(Make("C"));

        // The states leave one at a time, so A regains the focus briefly although it exits next. C
        // is pushed only once the stack is empty.
        Assert.Equal(new[]
        {
            "B.Exit focused=False", "popped B", "A.Focus(True) focused=True",
            "A.Exit focused=False", "popped A",
            "pushed C", "C.Enter focused=True",
        }, m_log);
    }

    [Fact]
    public void ThePushedHandlerSeesTheStateHeldButNotYetEntered()
    {
        RecordingState a = Make("A");
        StateMachine? seenMachine = null;
        int seenLogLength = -1;
        m_machine.OnStatePushedEvent += state =>
        {
            seenMachine = state.stateMachine;
            // The constructor's handler was added earlier and has already logged "pushed A"; a
            // count of 1 therefore proves that Enter has not run yet.
            seenLogLength = m_log.Count;
        };

        m_machine.PushState(a);

        Assert.Same(m_machine, seenMachine);
        Assert.Equal(new[] { "pushed A" }, m_log.GetRange(0, seenLogLength));
    }

    [Fact]
    public void PoppingAnEmptyStackFailsAndClearingOneDoesNot()
    {
        m_machine.Clear();

        // Clear on an empty stack raises no event, while PopState needs at least one state.
        Assert.Throws<System.InvalidOperationException>(m_machine.PopState);
        Assert.Empty(m_log);
    }

    [Fact]
    public void APoppedStateCanBePushedAgain()
    {
        RecordingState a = Make("A");
        m_machine.PushState(a);
        m_machine.PopState();
        m_log.Clear();

        m_machine.PushState(a);

        Assert.Equal(new[] { "pushed A", "A.Enter focused=True" }, m_log);
    }

    [Fact]
    public void HandlersAreRemovedByIdentityAndTheListIsFixedWhenRaised()
    {
        List<string> calls = new List<string>();
        void Late(State state) => calls.Add("late");
        void Removed(State state) => calls.Add("removed");
        // Late is added while the event is being raised for A, so it misses A and first hears of
        // B.
        void Adder(State state)
        {
            calls.Add("adder");
            m_machine.OnStatePushedEvent += Late;
        }
        m_machine.OnStatePushedEvent += Removed;
        m_machine.OnStatePushedEvent += Adder;
        m_machine.OnStatePushedEvent -= Removed;

        m_machine.PushState(Make("A"));
        Assert.Equal(new[] { "adder" }, calls);

        // Without this removal, pushing B would log "adder" again and add Late a second time.
        m_machine.OnStatePushedEvent -= Adder;
        m_machine.PushState(Make("B"));
        Assert.Equal(new[] { "adder", "late" }, calls);
    }
}
