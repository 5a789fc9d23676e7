namespace FourAltars.Foundation;

/// <summary>A state machine whose states may also have a per-tick function.</summary>
public class FSMMachine_TM : FSMMachine
{
    protected readonly Dictionary<FSMState, StateFunc_TM> mStateUpdateFuncDict_TM;

    public FSMMachine_TM(
        Dictionary<FSMState, Dictionary<FSMEvent, FSMState>> stateEventDict,
        Dictionary<FSMState, StateFunc> stateStartFuncDict,
        Dictionary<FSMState, StateFunc> stateUpdateFuncDict,
        Dictionary<FSMState, StateFunc_TM> stateUpdateFuncDict_TM,
        Dictionary<FSMState, StateFunc> stateEndFuncDict,
        FSMState initState)
        : base(stateEventDict, stateStartFuncDict, stateUpdateFuncDict, stateEndFuncDict, initState)
    {
        // Attached after the initial start function has run, as the base constructor runs it.
        mStateUpdateFuncDict_TM = stateUpdateFuncDict_TM;
    }

    public void Update_PerTick(int tick) => OnUpdateCurState_TM(tick);

    public void OnUpdateCurState_TM(int tick)
    {
        if (mStateUpdateFuncDict_TM.TryGetValue(curState, out StateFunc_TM? func))
        {
            func(tick);
        }
    }
}
