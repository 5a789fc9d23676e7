/*
 * Checks a table-driven state machine and a base class that owns one. The nested Owner gives the
 * machine start, update, tick and end functions that log their name, and in start and end also the
 * State and NextState seen at that moment, so the tests can compare the exact order of a
 * transition. The nested Window supplies its table and functions through the overrides of
 * FSMBehaviour and is driven by events and frames.
 */
using FourAltars.Foundation;

namespace FourAltars.Tests.Foundation;

public class FSMMachineTests
{
    /// <summary>A small owner: a lifecycle-like table, every function logging what ran and what the machine showed.</summary>
    private sealed class Owner
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Assigned only when the machine's constructor returns. The initial start function runs
        /// inside that constructor and still finds null here.
        /// </summary>
        public FSMMachine_TM Machine = null!;
        /// <summary>
        /// Makes the next start of WAR_PLAY send another event from inside the transition that is
        /// still running.
        /// </summary>
        public bool ChainOnPlayStart;

        public Owner()
        {
            // The outer key is the current state and the inner one the event, giving the next
            // state. WAR_PLAY accepts WAR_START back into itself, and the empty row of WAR_END
            // makes it final.
            var table = new Dictionary<FSMState, Dictionary<FSMEvent, FSMState>>
            {
                [FSMState.WAR_READY] = new() { [FSMEvent.WAR_START] = FSMState.WAR_PLAY, [FSMEvent.WAR_END] = FSMState.WAR_END },
                [FSMState.WAR_PLAY] = new() { [FSMEvent.WAR_SHOW_RESULT] = FSMState.WAR_RESULT, [FSMEvent.WAR_START] = FSMState.WAR_PLAY, [FSMEvent.WAR_END] = FSMState.WAR_END },
                [FSMState.WAR_RESULT] = new() { [FSMEvent.WAR_END] = FSMState.WAR_END },
                [FSMState.WAR_END] = new(),
            };
            var start = new Dictionary<FSMState, StateFunc>();
            var update = new Dictionary<FSMState, StateFunc>();
            var end = new Dictionary<FSMState, StateFunc>();
            // Only WAR_PLAY has a tick function; a tick in another state finds no entry and must
            // be ignored.
            var tm = new Dictionary<FSMState, StateFunc_TM> { [FSMState.WAR_PLAY] = t => Log.Add($"tick {t}") };
            foreach (FSMState s in new[] { FSMState.WAR_READY, FSMState.WAR_PLAY, FSMState.WAR_RESULT, FSMState.WAR_END })
            {
                FSMState state = s;
                start[s] = () =>
                {
                    // The null-conditional access is needed for the initial start, where both
                    // values print as empty text.
                    Log.Add($"start {state} (State {Machine?.State}, Next {Machine?.NextState})");
                    if (state == FSMState.WAR_PLAY && ChainOnPlayStart)
                    {
                        // Cleared before sending, so that a later entry into WAR_PLAY does not
                        // send the event again.
                        ChainOnPlayStart = false;
                        Machine!.OnEvent(FSMEvent.WAR_SHOW_RESULT);
                    }
                };
                update[s] = () => Log.Add($"update {state}");
                end[s] = () => Log.Add($"end {state} (State {Machine.State}, Next {Machine.NextState})");
            }
            Machine = new FSMMachine_TM(table, start, update, tm, end, FSMState.WAR_READY);
        }
    }

    [Fact]
    public void ConstructionRunsOnlyTheInitialStart()
    {
        var o = new Owner();
        Assert.Equal(new[] { "start WAR_READY (State , Next )" }, o.Log);
        Assert.Equal(FSMState.WAR_READY, o.Machine.State);
    }

    [Fact]
    public void AcceptedEventRunsEndWithTheOldStateThenStartWithTheNew()
    {
        var o = new Owner();
        o.Log.Clear();
        Assert.True(o.Machine.OnEvent(FSMEvent.WAR_START));
        // The end function sees the target already in NextState while State is still the old one.
        // By the time the start function runs, both hold the new state.
        Assert.Equal(new[]
        {
            "end WAR_READY (State WAR_READY, Next WAR_PLAY)",
            "start WAR_PLAY (State WAR_PLAY, Next WAR_PLAY)",
        }, o.Log);
        Assert.Equal(o.Machine.State, o.Machine.NextState);

        o.Log.Clear();
        // A transition from a state to itself is a full one: end and start both run again.
        Assert.True(o.Machine.OnEvent(FSMEvent.WAR_START));
        Assert.Equal(new[] { "end WAR_PLAY (State WAR_PLAY, Next WAR_PLAY)", "start WAR_PLAY (State WAR_PLAY, Next WAR_PLAY)" }, o.Log);
    }

    [Fact]
    public void EventsAStateDoesNotAcceptAreIgnored()
    {
        var o = new Owner();
        o.Machine.OnEvent(FSMEvent.WAR_START);
        o.Log.Clear();
        // None of these events is in the WAR_PLAY row, so each is refused without running a
        // function or touching State or NextState.
        foreach (FSMEvent e in new[] { FSMEvent.WAR_LOAD, FSMEvent.FOR_MARCH, FSMEvent.UI_WND_SHOW })
        {
            Assert.False(o.Machine.CheckEvent(e));
            Assert.False(o.Machine.OnEvent(e));
        }
        Assert.Empty(o.Log);
        Assert.Equal(FSMState.WAR_PLAY, o.Machine.State);
        Assert.Equal(FSMState.WAR_PLAY, o.Machine.NextState);

        // CheckEvent only asks whether the event would be accepted; the state stays as it is until
        // OnEvent.
        Assert.True(o.Machine.CheckEvent(FSMEvent.WAR_END));
        Assert.Equal(FSMState.WAR_PLAY, o.Machine.State);
        Assert.True(o.Machine.OnEvent(FSMEvent.WAR_END));
        o.Log.Clear();
        // WAR_END has an empty row: sending WAR_END again from anywhere is harmless.
        Assert.False(o.Machine.CheckEvent(FSMEvent.WAR_END));
        Assert.False(o.Machine.OnEvent(FSMEvent.WAR_END));
        o.Machine.Update_PerTick(3);
        Assert.Empty(o.Log);
    }

    [Fact]
    public void AStartFunctionThatSendsAnEventCompletesTheSecondTransition()
    {
        var o = new Owner { ChainOnPlayStart = true };
        o.Log.Clear();
        Assert.True(o.Machine.OnEvent(FSMEvent.WAR_START));
        Assert.Equal(FSMState.WAR_RESULT, o.Machine.State);
        // The event sent by the start function runs its whole transition before the outer OnEvent
        // returns. The outer call must not write WAR_PLAY back afterwards, or the final state
        // would be wrong.
        Assert.Equal(new[]
        {
            "end WAR_READY (State WAR_READY, Next WAR_PLAY)",
            "start WAR_PLAY (State WAR_PLAY, Next WAR_PLAY)",
            "end WAR_PLAY (State WAR_PLAY, Next WAR_RESULT)",
            "start WAR_RESULT (State WAR_RESULT, Next WAR_RESULT)",
        }, o.Log);
    }

    [Fact]
    public void UpdatesRunTheCurrentStateAndTicksPassTheirNumber()
    {
        var o = new Owner();
        o.Log.Clear();
        // WAR_READY has an update function but no tick function, so this tick must pass quietly.
        // What the update logs is cleared before the real check.
        o.Machine.Update_PerTick(5);
        o.Machine.Update();
        o.Machine.OnEvent(FSMEvent.WAR_START);
        o.Log.Clear();
        o.Machine.Update_PerTick(42);
        o.Machine.Update();
        Assert.Equal(new[] { "tick 42", "update WAR_PLAY" }, o.Log);
    }

    private sealed class Window : FSMBehaviour
    {
        public readonly List<string> Log = new();

        protected override void InitFiniteStateMachine(Dictionary<FSMState, Dictionary<FSMEvent, FSMState>> stateEventDict)
        {
            stateEventDict[FSMState.UI_WND_READY] = new() { [FSMEvent.UI_WND_SHOW] = FSMState.UI_WND_DISPLAY };
            stateEventDict[FSMState.UI_WND_DISPLAY] = new() { [FSMEvent.UI_WND_HIDE] = FSMState.UI_WND_HIDE };
            stateEventDict[FSMState.UI_WND_HIDE] = new() { [FSMEvent.UI_WND_SHOW] = FSMState.UI_WND_DISPLAY };
        }

        protected override void InitStateFunc(Dictionary<FSMState, StateFunc> s, Dictionary<FSMState, StateFunc> u, Dictionary<FSMState, StateFunc> e)
        {
            foreach (FSMState st in new[] { FSMState.UI_WND_READY, FSMState.UI_WND_DISPLAY, FSMState.UI_WND_HIDE })
            {
                FSMState state = st;
                // Records whether the base class has stored its machine yet; at the initial start
                // it has not, so state functions must not rely on the field there.
                s[st] = () => Log.Add($"start {state} (machine set: {fsmMachine != null})");
                u[st] = () => Log.Add($"update {state}");
                e[st] = DoNothing;
            }
        }

        protected override FSMState GetInitFSMState() => FSMState.UI_WND_READY;

        private void DoNothing()
        {
        }
    }

    [Fact]
    public void BehaviourBuildsItsMachineOnCreationAndForwardsFramesAndEvents()
    {
        var w = new Window();
        w.OnCreate();
        Assert.Equal(new[] { "start UI_WND_READY (machine set: False)" }, w.Log);
        Assert.Equal(FSMState.UI_WND_READY, w.State);
        Assert.False(w.CheckEvent(FSMEvent.UI_WND_HIDE));
        // UI_WND_READY accepts only UI_WND_SHOW, so the hide event is dropped. The show event then
        // moves to UI_WND_DISPLAY, whose update the frame runs.
        w.OnEvent(FSMEvent.UI_WND_HIDE);
        w.OnEvent(FSMEvent.UI_WND_SHOW);
        w.OnFrameUpdate();
        Assert.Equal(FSMState.UI_WND_DISPLAY, w.State);
        Assert.Equal("update UI_WND_DISPLAY", w.Log[^1]);
    }
}
