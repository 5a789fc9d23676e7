namespace FourAltars.Foundation;

/// <summary>
/// Table-driven state machine: (state, event) to next state, and a start, update and end function
/// per state. An event the current state does not accept is ignored.
/// </summary>
public class FSMMachine
{
    protected FSMState curState;
    protected FSMState nextState;
    protected readonly Dictionary<FSMState, Dictionary<FSMEvent, FSMState>> stateEventDict;
    protected readonly Dictionary<FSMState, StateFunc> mStateStartFuncDict;
    protected readonly Dictionary<FSMState, StateFunc> mStateUpdateFuncDict;
    protected readonly Dictionary<FSMState, StateFunc> mStateEndFuncDict;

    public FSMMachine(
        Dictionary<FSMState, Dictionary<FSMEvent, FSMState>> stateEventDict,
        Dictionary<FSMState, StateFunc> stateStartFuncDict,
        Dictionary<FSMState, StateFunc> stateUpdateFuncDict,
        Dictionary<FSMState, StateFunc> stateEndFuncDict,
        FSMState initState)
    {
        this.stateEventDict = stateEventDict;
        mStateStartFuncDict = stateStartFuncDict;
        mStateUpdateFuncDict = stateUpdateFuncDict;
        mStateEndFuncDict = stateEndFuncDict;
        curState = initState;
        OnStartCurState();
    }

    /// <summary>Starts over in the given state, as a machine made anew would (its start function runs).</summary>
    public void Restart(FSMState initState)
    {
        curState = initState;
        nextState = default;
        OnStartCurState();
    }

    /// <summary>Takes up the given states as they were saved, running no start or end function.</summary>
    public void Resume(FSMState state, FSMState next)
    {
        curState = state;
        nextState = next;
    }

    public FSMState State => curState;

    public FSMState NextState => nextState;

    /// <summary>Performs the transition for the event; false (and nothing runs) when the current state does not accept it.</summary>
    public bool OnEvent(FSMEvent fsmEvent)
    {
        if (!stateEventDict.TryGetValue(curState, out var row) || !row.TryGetValue(fsmEvent, out FSMState target))
        {
            return false;
        }
        nextState = target;
        OnEndCurState();
        // Read again: the end function is not supposed to send events, but if it did, its target wins.
        curState = nextState;
        OnStartCurState();
        return true;
    }

    public bool CheckEvent(FSMEvent fsmEvent) =>
        stateEventDict.TryGetValue(curState, out var row) && row.ContainsKey(fsmEvent);

    public void Update() => OnUpdateCurState();

    public void OnStartCurState() => Run(mStateStartFuncDict);

    public void OnEndCurState() => Run(mStateEndFuncDict);

    public void OnUpdateCurState() => Run(mStateUpdateFuncDict);

    private void Run(Dictionary<FSMState, StateFunc> funcs)
    {
        if (funcs.TryGetValue(curState, out StateFunc? func))
        {
            func();
        }
    }
}
