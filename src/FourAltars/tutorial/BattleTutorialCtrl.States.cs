using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Foundation;

namespace FourAltars.Tutorial;

public sealed partial class BattleTutorialCtrl
{
    private const FSMEvent NEXT = FSMEvent.NEXT_WRA_TUT_STEP;
    private const FSMEvent PREV = FSMEvent.PREV_WRA_TUT_STEP;

    protected override FSMState GetInitFSMState() => FSMState.WELCOME_WAR_TUT;

    protected override void InitFiniteStateMachine(Dictionary<FSMState, Dictionary<FSMEvent, FSMState>> stateEventDict)
    {
        Next(FSMState.WELCOME_WAR_TUT, FSMState.MARCHING_TUT_SELECT);
        Next(FSMState.MARCHING_TUT_SELECT, FSMState.MARCHING_TUT_ACTION);
        Next(FSMState.MARCHING_TUT_ACTION, FSMState.WAITING_CAPTURE_ONE_FLAG, FSMState.MARCHING_TUT_SELECT);
        Next(FSMState.WAITING_CAPTURE_ONE_FLAG, FSMState.WAR_GOAL);
        Next(FSMState.WAR_GOAL, FSMState.DEPLOY_FIRST_ENEMY);
        Next(FSMState.DEPLOY_FIRST_ENEMY, FSMState.ATK_TUT_SELECT);
        Next(FSMState.ATK_TUT_SELECT, FSMState.ATK_TUT_ACTION);
        Next(FSMState.ATK_TUT_ACTION, FSMState.WAITING_ATK_FINISHING, FSMState.ATK_TUT_SELECT);
        Next(FSMState.WAITING_ATK_FINISHING, FSMState.DEPLOY_SECOND_ENEMY);
        Next(FSMState.DEPLOY_SECOND_ENEMY, FSMState.DEPLOY_THIRD_ENEMY);
        Next(FSMState.DEPLOY_THIRD_ENEMY, FSMState.DEPLOY_PLAYER_REMAINED_SQUADS);
        Next(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS, FSMState.FINISHING_TUT);
        Next(FSMState.FINISHING_TUT, FSMState.FINISHED_TUT);

        void Next(FSMState from, FSMState next, FSMState? prev = null)
        {
            var row = new Dictionary<FSMEvent, FSMState> { [NEXT] = next };
            if (prev is FSMState p)
            {
                row[PREV] = p;
            }
            stateEventDict[from] = row;
        }
    }

    protected override void InitStateFunc(Dictionary<FSMState, StateFunc> start, Dictionary<FSMState, StateFunc> update,
        Dictionary<FSMState, StateFunc> end)
    {
        Add(FSMState.WELCOME_WAR_TUT, () => ShowCurStepUI(FSMState.WELCOME_WAR_TUT), null, HideAllTutUI);
        Add(FSMState.MARCHING_TUT_SELECT, () => OnSelectStart(FSMState.MARCHING_TUT_SELECT), OnSelectUpdate, OnSelectEnd);
        Add(FSMState.MARCHING_TUT_ACTION, OnMarchingActionStart, OnMarchingActionUpdate, OnMarchingActionEnd);
        Add(FSMState.WAITING_CAPTURE_ONE_FLAG, OnWaitingCaptureStart, null, OnWaitingCaptureEnd);
        Add(FSMState.WAR_GOAL, OnWarGoalStart, null, OnWarGoalEnd);
        Add(FSMState.DEPLOY_FIRST_ENEMY, OnDeployFirstEnemyStart, null, HideAllTutUI);
        Add(FSMState.ATK_TUT_SELECT, () => OnSelectStart(FSMState.ATK_TUT_SELECT), OnSelectUpdate, OnSelectEnd);
        Add(FSMState.ATK_TUT_ACTION, OnAtkActionStart, OnAtkActionUpdate, OnAtkActionEnd);
        Add(FSMState.WAITING_ATK_FINISHING, OnWaitingAtkFinishingStart, null, OnWaitingAtkFinishingEnd);
        Add(FSMState.DEPLOY_SECOND_ENEMY, OnDeploySecondEnemyStart, null, HideAllTutUI);
        Add(FSMState.DEPLOY_THIRD_ENEMY, OnDeployThirdEnemyStart, null, HideAllTutUI);
        Add(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS, OnDeployPlayerRemainedSquadsStart, null, HideAllTutUI);
        Add(FSMState.FINISHING_TUT, OnFinishingStart, null, HideAllTutUI);
        Add(FSMState.FINISHED_TUT, OnFinishedStart, null, null);

        void Add(FSMState s, StateFunc onStart, StateFunc? onUpdate, StateFunc? onEnd)
        {
            start[s] = onStart;
            if (onUpdate != null)
            {
                update[s] = onUpdate;
            }
            if (onEnd != null)
            {
                end[s] = onEnd;
            }
        }
    }

    // MARCHING_TUT_SELECT, ATK_TUT_SELECT ------------------------------------------------------------------------

    private void OnSelectStart(FSMState step)
    {
        StartSelfFormationFinger();
        ShowCurStepUI(step);
    }

    private void OnSelectUpdate()
    {
        UpdateTargetFormationFinger();
        if (IsSelfFormationSelected())
        {
            OnEvent(NEXT);
        }
    }

    private void OnSelectEnd()
    {
        ReleaseFinger();
        HideAllTutUI();
    }

    // MARCHING_TUT_ACTION ----------------------------------------------------------------------------------------

    /// <summary>The altar the player is sent to: the first free one, else the first an enemy holds.</summary>
    private static Altar? GetMarchTargetAltar()
    {
        AltarManager altars = AltarManager.Instance;
        return altars.GetFirstNoCampAltar() ?? altars.GetFirstEnemyCampAltar();
    }

    private void OnMarchingActionStart()
    {
        Formation? selected = GetSelectedSelfFormation();
        if (selected == null)
        {
            OnEvent(PREV);
            return;
        }
        targetFormation = selected;
        Altar? altar = GetMarchTargetAltar();
        if (altar != null && selected.CurMainTroop is Troop main)
        {
            // Halfway between the squad and the altar, each component truncated.
            var half = new WarPos((altar.CenterPos.Row + main.CurPos.Row) / 2, (altar.CenterPos.Col + main.CurPos.Col) / 2);
            StartFinger(GetCellMarkerPos(half));
        }
        Register(ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION, onPlayerTryToMoveFormation);
        ShowCurStepUI(FSMState.MARCHING_TUT_ACTION);
    }

    private void OnMarchingActionUpdate()
    {
        if (!IsSelfFormationSelected())
        {
            OnEvent(PREV);
        }
    }

    private void OnMarchingActionEnd()
    {
        Unregister(ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION, onPlayerTryToMoveFormation);
        ReleaseFinger();
        HideAllTutUI();
    }

    // WAITING_CAPTURE_ONE_FLAG -----------------------------------------------------------------------------------

    private void OnWaitingCaptureStart()
    {
        Altar? altar = GetMarchTargetAltar();
        if (altar != null)
        {
            StartCheckpoints(new[] { GetCellMarkerPos(altar.CenterPos) });
            FocusCameraOnAltar(altar.AltarIndex);
        }
        Register(ClientEvent.CE_ALTAR_CAMP_CHANGED, onAltarCampChanged);
        ShowCurStepUI(FSMState.WAITING_CAPTURE_ONE_FLAG);
    }

    private void OnWaitingCaptureEnd()
    {
        Unregister(ClientEvent.CE_ALTAR_CAMP_CHANGED, onAltarCampChanged);
        ReleaseCheckpoints();
        HideAllTutUI();
    }

    // WAR_GOAL ---------------------------------------------------------------------------------------------------

    private void OnWarGoalStart()
    {
        ResetCameraToDefault();
        MFList<Altar> others = AltarManager.Instance.GetAllNotFriendCampAltars();
        var positions = new WarVector3[others.Count];
        for (int i = 0; i < others.Count; i++)
        {
            positions[i] = GetCellMarkerPos(others[i].CenterPos);
        }
        StartCheckpoints(positions);
        ShowCurStepUI(FSMState.WAR_GOAL);
    }

    private void OnWarGoalEnd()
    {
        ReleaseCheckpoints();
        HideAllTutUI();
    }

    // DEPLOY_FIRST_ENEMY -----------------------------------------------------------------------------------------

    private void OnDeployFirstEnemyStart()
    {
        DeployFirstEnemyRole();
        FocusCameraOnAltar(FIRST_ENEMY_ALTAR_INDEX);
        ShowCurStepUI(FSMState.DEPLOY_FIRST_ENEMY);
    }

    // ATK_TUT_ACTION ---------------------------------------------------------------------------------------------

    private Formation? GetFirstEnemyFormation()
    {
        PlayerInfos? me = warManager.PlayerMgr?.MyInfos;
        return me != null ? FormationManager.Instance.GetFirstEnemyFormationForPlayer(me) : null;
    }

    private void OnAtkActionStart()
    {
        ShowCurStepUI(FSMState.ATK_TUT_ACTION);
        targetFormation = GetFirstEnemyFormation();
        if (targetFormation == null)
        {
            OnEvent(NEXT);
            return;
        }
        if (targetFormation.CurMainTroop is Troop main)
        {
            StartFinger(GetTroopMarkerPos(main));
        }
        Register(ClientEvent.CE_PLAYER_TRY_TO_ATK_ENEMY, onPlayerTryToAtkEnemy);
    }

    private void OnAtkActionUpdate()
    {
        targetFormation = GetFirstEnemyFormation();
        if (targetFormation == null)
        {
            OnEvent(NEXT);
            return;
        }
        UpdateTargetFormationFinger();
        if (!IsSelfFormationSelected())
        {
            OnEvent(PREV);
        }
    }

    private void OnAtkActionEnd()
    {
        Unregister(ClientEvent.CE_PLAYER_TRY_TO_ATK_ENEMY, onPlayerTryToAtkEnemy);
        ReleaseFinger();
        HideAllTutUI();
    }

    // WAITING_ATK_FINISHING --------------------------------------------------------------------------------------

    private void OnWaitingAtkFinishingStart()
    {
        targetFormation = GetFirstEnemyFormation();
        if (targetFormation == null)
        {
            OnEvent(NEXT);
            return;
        }
        ShowCurStepUI(FSMState.WAITING_ATK_FINISHING);
        Register(ClientEvent.CE_FORMATION_DISMISSED, onFormationDismissed);
    }

    private void OnWaitingAtkFinishingEnd()
    {
        Unregister(ClientEvent.CE_FORMATION_DISMISSED, onFormationDismissed);
        HideAllTutUI();
    }

    // Deployment steps -------------------------------------------------------------------------------------------

    private void OnDeploySecondEnemyStart()
    {
        DeployRemainedEnemyRoles(SECOND_TUT_ENEMY_INDEX);
        FocusCameraOnAltar(SECOND_ENEMY_ALTAR_INDEX);
        ShowCurStepUI(FSMState.DEPLOY_SECOND_ENEMY);
    }

    private void OnDeployThirdEnemyStart()
    {
        DeployRemainedEnemyRoles(THIRD_TUT_ENEMY_INDEX);
        FocusCameraOnAltar(THIRD_ENEMY_ALTAR_INDEX);
        ShowCurStepUI(FSMState.DEPLOY_THIRD_ENEMY);
    }

    private void OnDeployPlayerRemainedSquadsStart()
    {
        DeployRemainedPlayerRoles();
        FocusCameraOnAltar(PLAYER_REMAINED_SQUADS_ALTAR_INDEX);
        ShowCurStepUI(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS);
    }

    // FINISHING_TUT, FINISHED_TUT --------------------------------------------------------------------------------

    private void OnFinishingStart()
    {
        ResetCameraToDefault();
        ShowCurStepUI(FSMState.FINISHING_TUT);
        WarWnd?.ShowRetreatBtn();
    }

    /// <summary>The last panel stays up; the computer starts thinking and the tutorial is removed at the end of the frame.</summary>
    private void OnFinishedStart()
    {
        ShowCurStepUI(FSMState.FINISHED_TUT);
        warManager.ActiveFormationAI();
        isDestroyRequested = true;
    }
}
