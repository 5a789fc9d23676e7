namespace FourAltars.Foundation;

/// <summary>
/// Base of the scene-attached controllers that own one state machine (battle lifecycle, windows,
/// tutorial). Subclasses fill the transition table and the state functions.
/// </summary>
public abstract class FSMBehaviour
{
    public FSMMachine? fsmMachine;

    /// <summary>Called once when the controller is created; builds the machine unless overridden.</summary>
    public virtual void OnCreate() => InitFSMMachine();

    /// <summary>Called once per frame while the controller is active: the current state's update function.</summary>
    public virtual void OnFrameUpdate() => fsmMachine?.Update();

    public void InitFSMMachine()
    {
        var stateEventDict = new Dictionary<FSMState, Dictionary<FSMEvent, FSMState>>();
        InitFiniteStateMachine(stateEventDict);
        var start = new Dictionary<FSMState, StateFunc>();
        var update = new Dictionary<FSMState, StateFunc>();
        var end = new Dictionary<FSMState, StateFunc>();
        InitStateFunc(start, update, end);
        FSMState initState = GetInitFSMState();
        // The initial start function runs inside the constructor, before fsmMachine is set.
        var machine = new FSMMachine(stateEventDict, start, update, end, initState);
        fsmMachine = machine;
    }

    protected virtual void InitFiniteStateMachine(Dictionary<FSMState, Dictionary<FSMEvent, FSMState>> stateEventDict)
    {
    }

    protected virtual void InitStateFunc(
        Dictionary<FSMState, StateFunc> stateStartFuncDict,
        Dictionary<FSMState, StateFunc> stateUpdateFuncDict,
        Dictionary<FSMState, StateFunc> stateEndFuncDict)
    {
    }

    protected virtual FSMState GetInitFSMState() => FSMState.NORMAL;

    public FSMState State => fsmMachine!.State;

    public void OnEvent(FSMEvent fsmEvent) => fsmMachine?.OnEvent(fsmEvent);

    public bool CheckEvent(FSMEvent nextEvent) => fsmMachine?.CheckEvent(nextEvent) ?? false;
}
