/*
 * Runs the guided first battle as a chain of steps: one table says which step follows which, and
 * another gives each step its code for entry and, where needed, for every update and for leaving.
 * Entry code points a marker or the camera at something and shows a panel, updates poll the battle
 * and raise NEXT or PREV, and leaving code gives back what entry took. Steps without an update
 * wait for the panel's button or a client event. targetFormation carries the squad being pointed
 * at from one method to the next. A deployment step must fill the arrival fields on entry, because
 * OnArrivalUpdate measures the newcomers against them.
 */
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Foundation;
using FourAltars.UI;

namespace FourAltars.Tutorial;

public sealed partial class BattleTutorialCtrl
{
    /// <summary>
    /// The panels' button, the polling updates and the battle event handlers all raise this same
    /// event, so a skipped lesson and a learnt one take the same path.
    /// </summary>
    private const FSMEvent NEXT = FSMEvent.NEXT_WRA_TUT_STEP;
    private const FSMEvent PREV = FSMEvent.PREV_WRA_TUT_STEP;

    protected override FSMState GetInitFSMState() => FSMState.WELCOME_WAR_TUT;

    /// <summary>
    /// A step reacts only to the events in its row. FINISHED_TUT is reached but gets no row of its
    /// own, so the chain ends there.
    /// </summary>
    protected override void InitFiniteStateMachine(Dictionary<FSMState, Dictionary<FSMEvent, FSMState>> stateEventDict)
    {
        Next(FSMState.WELCOME_WAR_TUT, FSMState.CAMERA_TUT);
        Next(FSMState.CAMERA_TUT, FSMState.MINIMAP_TUT);
        Next(FSMState.MINIMAP_TUT, FSMState.MARCHING_TUT_SELECT);
        Next(FSMState.MARCHING_TUT_SELECT, FSMState.MARCHING_TUT_ACTION);
        // An order needs a selected squad, so losing the selection leads back to the step that
        // teaches selecting. ATK_TUT_ACTION has the same way back to its own selection step.
        Next(FSMState.MARCHING_TUT_ACTION, FSMState.WAITING_CAPTURE_ONE_FLAG, FSMState.MARCHING_TUT_SELECT);
        Next(FSMState.WAITING_CAPTURE_ONE_FLAG, FSMState.ALTAR_CARDS_TUT);
        Next(FSMState.ALTAR_CARDS_TUT, FSMState.WAR_GOAL);
        Next(FSMState.WAR_GOAL, FSMState.BOX_SELECT_TUT);
        Next(FSMState.BOX_SELECT_TUT, FSMState.GROUP_STORE_TUT);
        Next(FSMState.GROUP_STORE_TUT, FSMState.GROUP_RECALL_TUT);
        Next(FSMState.GROUP_RECALL_TUT, FSMState.DEPLOY_FIRST_ENEMY);
        Next(FSMState.DEPLOY_FIRST_ENEMY, FSMState.PAUSE_TUT);
        Next(FSMState.PAUSE_TUT, FSMState.ATK_TUT_SELECT);
        Next(FSMState.ATK_TUT_SELECT, FSMState.ATK_TUT_ACTION);
        Next(FSMState.ATK_TUT_ACTION, FSMState.WAITING_ATK_FINISHING, FSMState.ATK_TUT_SELECT);
        Next(FSMState.WAITING_ATK_FINISHING, FSMState.DEPLOY_SECOND_ENEMY);
        Next(FSMState.DEPLOY_SECOND_ENEMY, FSMState.DEPLOY_THIRD_ENEMY);
        Next(FSMState.DEPLOY_THIRD_ENEMY, FSMState.DEPLOY_PLAYER_REMAINED_SQUADS);
        Next(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS, FSMState.FINISHING_TUT);
        Next(FSMState.FINISHING_TUT, FSMState.FINISHED_TUT);

        // The row is stored whole, so a second call for the same step would replace the first
        // one's events; both targets have to go into one call.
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
        Add(FSMState.CAMERA_TUT, OnCameraStart, OnCameraUpdate, HideAllTutUI);
        Add(FSMState.MINIMAP_TUT, OnMinimapStart, OnMinimapUpdate, HideAllTutUI);
        Add(FSMState.MARCHING_TUT_SELECT, () => OnSelectStart(FSMState.MARCHING_TUT_SELECT), OnSelectUpdate, OnSelectEnd);
        Add(FSMState.MARCHING_TUT_ACTION, OnMarchingActionStart, OnMarchingActionUpdate, OnMarchingActionEnd);
        // No update is needed: OnAltarCampChanged raises NEXT once an altar belongs to the local
        // player.
        Add(FSMState.WAITING_CAPTURE_ONE_FLAG, OnWaitingCaptureStart, null, OnWaitingCaptureEnd);
        Add(FSMState.ALTAR_CARDS_TUT, () => ShowCurStepUI(FSMState.ALTAR_CARDS_TUT), null, HideAllTutUI);
        Add(FSMState.WAR_GOAL, OnWarGoalStart, null, OnWarGoalEnd);
        Add(FSMState.BOX_SELECT_TUT, OnBoxSelectStart, OnBoxSelectUpdate, HideAllTutUI);
        Add(FSMState.GROUP_STORE_TUT, () => ShowCurStepUI(FSMState.GROUP_STORE_TUT), OnGroupStoreUpdate, HideAllTutUI);
        Add(FSMState.GROUP_RECALL_TUT, OnGroupRecallStart, OnGroupRecallUpdate, HideAllTutUI);
        // The deployment steps can share OnArrivalUpdate because it takes the panel from State and
        // the rest from the arrival fields.
        Add(FSMState.DEPLOY_FIRST_ENEMY, OnDeployFirstEnemyStart, OnArrivalUpdate, HideAllTutUI);
        Add(FSMState.PAUSE_TUT, () => ShowCurStepUI(FSMState.PAUSE_TUT), OnPauseUpdate, HideAllTutUI);
        Add(FSMState.ATK_TUT_SELECT, () => OnSelectStart(FSMState.ATK_TUT_SELECT), OnSelectUpdate, OnSelectEnd);
        Add(FSMState.ATK_TUT_ACTION, OnAtkActionStart, OnAtkActionUpdate, OnAtkActionEnd);
        Add(FSMState.WAITING_ATK_FINISHING, OnWaitingAtkFinishingStart, OnWaitingAtkFinishingUpdate, OnWaitingAtkFinishingEnd);
        Add(FSMState.DEPLOY_SECOND_ENEMY, OnDeploySecondEnemyStart, OnArrivalUpdate, HideAllTutUI);
        Add(FSMState.DEPLOY_THIRD_ENEMY, OnDeployThirdEnemyStart, OnArrivalUpdate, HideAllTutUI);
        Add(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS, OnDeployPlayerRemainedSquadsStart, OnArrivalUpdate, HideAllTutUI);
        Add(FSMState.FINISHING_TUT, OnFinishingStart, null, HideAllTutUI);
        Add(FSMState.FINISHED_TUT, OnFinishedStart, null, null);

        // A null update or end leaves the step out of that table instead of storing a null
        // delegate in it.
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
        // This also sets targetFormation, which the camera move below reads, so it has to come
        // first.
        StartSelfFormationFinger();
        // With a squad already selected the view stays where the player has it, and the first
        // update moves on.
        if (!IsSelfFormationSelected())
        {
            FocusCameraOnFormation(targetFormation);
        }
        ShowCurStepUI(step);
    }

    private void OnSelectUpdate()
    {
        // The squad may be marching, so the finger is moved to its main troop on each update.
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
        // Null when no altar is free and no enemy holds one; callers then leave out the marker and
        // still show their panel.
        AltarManager altars = AltarManager.Instance;
        return altars.GetFirstNoCampAltar() ?? altars.GetFirstEnemyCampAltar();
    }

    private void OnMarchingActionStart()
    {
        // The selection is read afresh, since the squad picked in the step before may have been
        // dropped or dismissed by now. Without one, the step turns back before it borrows a finger
        // or registers a handler.
        Formation? selected = GetSelectedSelfFormation();
        if (selected == null)
        {
            OnEvent(PREV);
            return;
        }
        targetFormation = selected;
        Altar? altar = GetMarchTargetAltar();
        // With the altar at row 11 and the main troop at row 4, the finger goes to row 7 (15 / 2,
        // truncated).
        if (altar != null && selected.CurMainTroop is Troop main)
        {
            // Halfway between the squad and the altar, each component truncated.
            var half = new WarPos((altar.CenterPos.Row + main.CurPos.Row) / 2, (altar.CenterPos.Col + main.CurPos.Col) / 2);
            // The finger keeps this place for the whole step; the update only watches the
            // selection.
            StartFinger(GetCellMarkerPos(half));
        }
        // The handler raises NEXT as soon as the player tries to move a squad; the arrival is left
        // to the next step.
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
        // The target is worked out again from the altars as they stand now, so it can differ from
        // the one the finger pointed towards.
        Altar? altar = GetMarchTargetAltar();
        if (altar != null)
        {
            StartCheckpoints(new[] { GetCellMarkerPos(altar.CenterPos) });
            FocusCameraOnAltar(altar.AltarIndex);
        }
        // The handler looks only at the new owner, so capturing an altar other than the marked one
        // ends the step too.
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
        // The checkpoints are placed once, from the owners at this moment; an altar that changes
        // hands during the step keeps its marker until the step ends.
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

    // ATK_TUT_ACTION ---------------------------------------------------------------------------------------------

    private Formation? GetFirstEnemyFormation()
    {
        // Null when there is no local player yet or no enemy formation is found. The attack steps
        // read null as nothing left to fight and go on.
        PlayerInfos? me = warManager.PlayerMgr?.MyInfos;
        return me != null ? FormationManager.Instance.GetFirstEnemyFormationForPlayer(me) : null;
    }

    private void OnAtkActionStart()
    {
        ShowCurStepUI(FSMState.ATK_TUT_ACTION);
        targetFormation = GetFirstEnemyFormation();
        // With no enemy to attack the lesson is passed over, before a finger is borrowed or the
        // handler registered.
        if (targetFormation == null)
        {
            OnEvent(NEXT);
            return;
        }
        if (targetFormation.CurMainTroop is Troop main)
        {
            StartFinger(GetTroopMarkerPos(main));
        }
        // The enemy to the middle of the field beside the panel.
        FocusCameraOnFormation(targetFormation);
        Register(ClientEvent.CE_PLAYER_TRY_TO_ATK_ENEMY, onPlayerTryToAtkEnemy);
    }

    private void OnAtkActionUpdate()
    {
        // Looked up again on each update, so when the squad pointed at falls, the finger passes to
        // the enemy formation now found first.
        targetFormation = GetFirstEnemyFormation();
        // Tested before the selection: if the last enemy is gone and the selection too, the
        // tutorial goes forward, not back.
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

    // The first enemy's squads destroyed since the fight began; a lost squad comes back after a while, so
    // the fight is won when as many have fallen as came, not when the field is empty.
    private int enemyDismissals;
    /// <summary>
    /// Taken once on entry, so squads that come back later do not raise the number to beat.
    /// </summary>
    private int enemySquadsToBeat;

    private void OnWaitingAtkFinishingStart()
    {
        targetFormation = GetFirstEnemyFormation();
        if (targetFormation == null)
        {
            OnEvent(NEXT);
            return;
        }
        // Both numbers are set before the handler is registered, so no dismissal is counted
        // against values left from before.
        enemyDismissals = 0;
        enemySquadsToBeat = CountFormationsOf(targetFormation.PlayerId);
        Register(ClientEvent.CE_FORMATION_DISMISSED, onFormationDismissed);
        ShowCurStepUI(FSMState.WAITING_ATK_FINISHING);
    }

    private void OnWaitingAtkFinishingUpdate()
    {
        // If three squads stood at the start, the third dismissal ends the step (3 >= 3), even if
        // one of them is back on the field by then. An empty field ends it whatever the count.
        if (GetFirstEnemyFormation() == null || enemyDismissals >= enemySquadsToBeat)
        {
            OnEvent(NEXT);
        }
    }

    private void OnWaitingAtkFinishingEnd()
    {
        Unregister(ClientEvent.CE_FORMATION_DISMISSED, onFormationDismissed);
        HideAllTutUI();
    }

    // Deployment steps -------------------------------------------------------------------------------------------

    // The squads a deployment step brought: its panel waits for them (they enter at the next tick) and counts
    // them, so the text names the number that came.
    private int arrivalPlayerId;
    /// <summary>
    /// The player's squads before the deployment. It is subtracted to get the number that came, and
    /// it is also how many formations the camera skips to find the first newcomer, which relies on
    /// newcomers standing after the older ones in the list.
    /// </summary>
    private int arrivalBaseCount;
    private int arrivalAltarIndex;
    private string arrivalKey = "";
    private int arrivalTick;

    /// <summary>Ticks a panel waits for squads that may not come (a role with nothing left to field).</summary>
    private const int ARRIVAL_WAIT_TICKS = 3;

    /// <summary>
    /// The squads are counted before the deployment is filed, so the newcomers cannot slip into the
    /// base count. The camera goes to the altar at once, as there is no squad to look at yet, and
    /// the panel follows from OnArrivalUpdate.
    /// </summary>
    private void OnDeployFirstEnemyStart()
    {
        PlayerManager? players = warManager.PlayerMgr;
        int enemyId = players != null && players.PlayerCount > FIRST_TUT_ENEMY_INDEX
            ? players.GetPlayerInfosByIndex(FIRST_TUT_ENEMY_INDEX).PlayerId
            : -1;
        ExpectArrivals(enemyId, FIRST_ENEMY_ALTAR_INDEX, TutorialTexts.ENEMY_SQUADS_ARRIVED);
        DeployFirstEnemyRole();
        FocusCameraOnAltar(FIRST_ENEMY_ALTAR_INDEX);
    }

    private void OnDeploySecondEnemyStart()
    {
        ExpectArrivals(PlayerIdAt(SECOND_TUT_ENEMY_INDEX), SECOND_ENEMY_ALTAR_INDEX, TutorialTexts.MORE_ENEMY_SQUADS_ARRIVED);
        DeployRemainedEnemyRoles(SECOND_TUT_ENEMY_INDEX);
        FocusCameraOnAltar(SECOND_ENEMY_ALTAR_INDEX);
    }

    private void OnDeployThirdEnemyStart()
    {
        ExpectArrivals(PlayerIdAt(THIRD_TUT_ENEMY_INDEX), THIRD_ENEMY_ALTAR_INDEX, TutorialTexts.LAST_ENEMY_SQUADS_ARRIVED);
        DeployRemainedEnemyRoles(THIRD_TUT_ENEMY_INDEX);
        FocusCameraOnAltar(THIRD_ENEMY_ALTAR_INDEX);
    }

    /// <summary>
    /// Here the player normally has squads on the field already, so the base count matters: with 3
    /// standing and 5 after the deployment, the panel names 2.
    /// </summary>
    private void OnDeployPlayerRemainedSquadsStart()
    {
        ExpectArrivals(PlayerManager.MyId, PLAYER_REMAINED_SQUADS_ALTAR_INDEX, TutorialTexts.OWN_SQUADS_ARRIVED);
        DeployRemainedPlayerRoles();
        FocusCameraOnAltar(PLAYER_REMAINED_SQUADS_ALTAR_INDEX);
    }

    /// <summary>
    /// Gives -1 when there is no player manager or the list is too short, so a battle with fewer
    /// computer players never reads past the list.
    /// </summary>
    private int PlayerIdAt(int index)
    {
        PlayerManager? players = warManager.PlayerMgr;
        return players != null && index < players.PlayerCount ? players.GetPlayerInfosByIndex(index).PlayerId : -1;
    }

    private void ExpectArrivals(int playerId, int altarIndex, string key)
    {
        arrivalPlayerId = playerId;
        arrivalBaseCount = CountFormationsOf(playerId);
        arrivalAltarIndex = altarIndex;
        arrivalKey = key;
        arrivalTick = TickManager.Instance.CurTick;
    }

    /// <summary>Shows the panel once the squads stand on the field, with their number.</summary>
    private void OnArrivalUpdate()
    {
        // Once the panel is up the work below is done; without this test the camera would be
        // pulled back to the newcomers on every update.
        if (WarWnd?.GetTutObj(State) is { ActiveSelf: true })
        {
            return;
        }
        int came = CountFormationsOf(arrivalPlayerId) - arrivalBaseCount;
        // Filed at tick 100 with nobody coming, the wait lasts through tick 103 and the panel
        // shows at 104 with a count of 0 or less, so the tutorial cannot hang here. Any newcomer
        // ends the wait at once.
        if (came <= 0 && TickManager.Instance.CurTick <= arrivalTick + ARRIVAL_WAIT_TICKS)
        {
            return;
        }
        // Only the first enemy's text has a form for a single squad; the other arrival texts are
        // used whatever the number.
        string key = came == 1 && arrivalKey == TutorialTexts.ENEMY_SQUADS_ARRIVED ? TutorialTexts.ENEMY_SQUAD_ARRIVED : arrivalKey;
        // The first of the newcomers to the middle of the field beside the panel (two roles enter at two spawns).
        FocusCameraOnFormationsOf(arrivalPlayerId, skipFirst: arrivalBaseCount, most: 1);
        // Altar indices start at 0 and the text counts from 1, so index 3 is shown as 4.
        ShowCurStepUI(State, key, came, arrivalAltarIndex + 1);
    }

    // FINISHING_TUT, FINISHED_TUT --------------------------------------------------------------------------------

    private void OnFinishingStart()
    {
        ResetCameraToDefault();
        ShowCurStepUI(FSMState.FINISHING_TUT);
        WarWnd?.ShowRetreatBtn();
    }

    /// <summary>The last panel stays up until closed; the computer starts thinking at the next tick and the tutorial is removed at the end of the frame.</summary>
    private void OnFinishedStart()
    {
        ShowCurStepUI(FSMState.FINISHED_TUT);
        FileStartOfFormationAI();
        // Only a request: Destroy, which unregisters the handlers and clears the instance, is not
        // called from inside the step's own start function.
        isDestroyRequested = true;
    }
}
