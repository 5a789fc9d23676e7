/*
 * Runs a formation's two states, guarding and marching, through an FSM whose transitions are
 * shared and whose working callbacks are bound per instance. Each tick in either state ends in the
 * scan for hunting targets; the states differ in how guardingRect is placed. Marching moves the
 * centre along with the main troop, and guarding then keeps that centre.
 */
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Formation
{
    // The transitions and the idle functions are the same for every formation; only the functions that
    // work on the formation are bound per formation, so a rebuilt formation allocates two tables, not six.
    private static readonly Dictionary<FSMState, Dictionary<FSMEvent, FSMState>> StateEventDict = new()
    {
        [FSMState.FOR_GUARDING] = new() { [FSMEvent.FOR_MARCH] = FSMState.FOR_MARCHING },
        [FSMState.FOR_MARCHING] = new() { [FSMEvent.FOR_GUARD] = FSMState.FOR_GUARDING },
    };

    private static readonly Dictionary<FSMState, StateFunc> IdleFuncs = new()
    {
        [FSMState.FOR_GUARDING] = DoNothing,
        [FSMState.FOR_MARCHING] = DoNothing,
    };

    private void InitFSMMachine()
    {
        var start = new Dictionary<FSMState, StateFunc>(2)
        {
            [FSMState.FOR_GUARDING] = OnGuardingStart,
            [FSMState.FOR_MARCHING] = DoNothing,
        };
        var perTick = new Dictionary<FSMState, StateFunc_TM>(2)
        {
            [FSMState.FOR_GUARDING] = OnGuarding_PerTick,
            [FSMState.FOR_MARCHING] = OnMarching_PerTick,
        };
        // A formation begins in guarding, and the shared idle table fills two of the callback
        // roles.
        fsmMachine = new FSMMachine_TM(StateEventDict, start, IdleFuncs, perTick, IdleFuncs, FSMState.FOR_GUARDING);
    }

    private static void DoNothing()
    {
    }

    /// <summary>
    /// The zone is set once on entry, not per tick, because the centre does not move with the
    /// troops while guarding.
    /// </summary>
    private void OnGuardingStart() => guardingRect = new WarRect(guardingCenterPos, MIN_GUARDING_RADIUS);

    private void OnGuarding_PerTick(int tick) => UpdateGuardingTargetForSubs();

    private void OnMarching_PerTick(int tick)
    {
        Troop? main = CurMainTroop;
        if (main != null)
        {
            // Subtracting the local offset turns the troop's cell into the formation's centre: a
            // main troop at (12, 7) with offset (2, -1) gives (10, 8). Without a main troop the
            // last centre stays.
            guardingCenterPos = main.CurPos - MainTroopLocalPos;
        }
        guardingRect = new WarRect(guardingCenterPos, guardingRange);
        UpdateGuardingTargetForSubs();
    }

    private void SendEvent(FSMEvent fsmEvent) => fsmMachine?.OnEvent(fsmEvent);
}
