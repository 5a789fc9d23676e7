/*
 * Gives a formation its two states, guarding and marching, and the work done in each.
 * InitFSMMachine builds the machine, starting in guarding, and SendEvent switches between the
 * states. Both per-tick handlers end in UpdateGuardingTargetForSubs and share guardingCenterPos
 * and guardingRect.
 */
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Formation
{
    private void InitFSMMachine()
    {
        var stateEventDict = new Dictionary<FSMState, Dictionary<FSMEvent, FSMState>>
        {
            [FSMState.FOR_GUARDING] = new() { [FSMEvent.FOR_MARCH] = FSMState.FOR_MARCHING },
            [FSMState.FOR_MARCHING] = new() { [FSMEvent.FOR_GUARD] = FSMState.FOR_GUARDING },
        };
        var start = new Dictionary<FSMState, StateFunc>
        {
            [FSMState.FOR_GUARDING] = OnGuardingStart,
            [FSMState.FOR_MARCHING] = DoNothing,
        };
        var update = new Dictionary<FSMState, StateFunc>
        {
            [FSMState.FOR_GUARDING] = DoNothing,
            [FSMState.FOR_MARCHING] = DoNothing,
        };
        var end = new Dictionary<FSMState, StateFunc>
        {
            [FSMState.FOR_GUARDING] = DoNothing,
            [FSMState.FOR_MARCHING] = DoNothing,
        };
        var perTick = new Dictionary<FSMState, StateFunc_TM>
        {
            [FSMState.FOR_GUARDING] = OnGuarding_PerTick,
            [FSMState.FOR_MARCHING] = OnMarching_PerTick,
        };
        fsmMachine = new FSMMachine_TM(stateEventDict, start, update, perTick, end, FSMState.FOR_GUARDING);
    }

    private void DoNothing()
    {
    }

    /// <summary>
    /// Uses the centre last set on the march, but with MIN_GUARDING_RADIUS instead of
    /// guardingRange.
    /// </summary>
    private void OnGuardingStart() => guardingRect = new WarRect(guardingCenterPos, MIN_GUARDING_RADIUS);

    private void OnGuarding_PerTick(int tick) => UpdateGuardingTargetForSubs();

    private void OnMarching_PerTick(int tick)
    {
        Troop? main = CurMainTroop;
        if (main != null)
        {
            // Subtracting the main troop's local offset gives the formation's centre: at 50 with
            // offset 3, it is 47. Without a main troop the previous centre stays.
            guardingCenterPos = main.CurPos - MainTroopLocalPos;
        }
        guardingRect = new WarRect(guardingCenterPos, guardingRange);
        UpdateGuardingTargetForSubs();
    }

    /// <summary>
    /// An event sent before InitFSMMachine has run is dropped.
    /// </summary>
    private void SendEvent(FSMEvent fsmEvent) => fsmMachine?.OnEvent(fsmEvent);
}
