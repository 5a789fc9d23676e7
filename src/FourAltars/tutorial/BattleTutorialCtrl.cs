using FourAltars.Presentation.Input;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Presentation;
using FourAltars.Presentation.Particles;
using FourAltars.UI;

namespace FourAltars.Tutorial;

/// <summary>
/// The guided first battle: one instruction panel per step, a finger and checkpoints that point, camera
/// moves, the computer's forces and the player's remaining forces brought in step by step, and waits for
/// the player to select, march, capture and attack. When done it switches the computer's formation AI on
/// and asks to be removed; the battle then goes on as any other.
/// </summary>
public sealed partial class BattleTutorialCtrl : FSMBehaviour
{
    /// <summary>Player-list positions of the three computer players.</summary>
    public const int FIRST_TUT_ENEMY_INDEX = 1;
    public const int SECOND_TUT_ENEMY_INDEX = 2;
    public const int THIRD_TUT_ENEMY_INDEX = 3;

    /// <summary>Markers float just above the ground so the ground never hides them.</summary>
    public const float MARKER_POS_Z = -0.005f;

    /// <summary>Camera targets of the deployment steps: where each newcomer enters the tutorial map.</summary>
    public const int FIRST_ENEMY_ALTAR_INDEX = 0;
    public const int SECOND_ENEMY_ALTAR_INDEX = 3;
    public const int THIRD_ENEMY_ALTAR_INDEX = 4;
    public const int PLAYER_REMAINED_SQUADS_ALTAR_INDEX = 1;

    private static BattleTutorialCtrl? instance;

    public readonly WarManager warManager;
    public readonly ITutorialMarkerSource? markerSource;

    /// <summary>The view, the pause and the groups as the player's controls leave them; null runs without them.</summary>
    public readonly IBattleControlsView? controls;
    public Formation? targetFormation;
    public ITutorialMarker? fingerWP;
    public ITutorialMarker?[]? checkpointWPArray;
    public bool firstEnemyRoleDeployed;

    private bool isDestroyed;
    private bool isDestroyRequested;

    // Bound once so registering and unregistering always name the same handler.
    private readonly ClientEventCallback onPlayerTryToMoveFormation;
    private readonly ClientEventCallback onPlayerTryToAtkEnemy;
    private readonly ClientEventCallback onFormationDismissed;
    private readonly ClientEventCallback onAltarCampChanged;

    public BattleTutorialCtrl(WarManager warManager, ITutorialMarkerSource? markerSource, IBattleControlsView? controls = null)
    {
        this.warManager = warManager;
        this.markerSource = markerSource;
        this.controls = controls;
        onPlayerTryToMoveFormation = OnPlayerTryToMoveFormation;
        onPlayerTryToAtkEnemy = OnPlayerTryToAtkEnemy;
        onFormationDismissed = OnFormationDismissed;
        onAltarCampChanged = OnAltarCampChanged;
        OnCreate();
    }

    /// <summary>The running tutorial, or null.</summary>
    public static BattleTutorialCtrl? Instance => instance;

    public bool IsDestroyed => isDestroyed;

    /// <summary>The tutorial has finished and waits to be removed at the end of the frame.</summary>
    public bool IsDestroyRequested => isDestroyRequested;

    public override void OnCreate()
    {
        instance = this;
        InitFSMMachine();
    }

    public override void OnFrameUpdate()
    {
        if (!isDestroyed)
        {
            base.OnFrameUpdate();
        }
    }

    /// <summary>
    /// Removal: the handlers go, and so do the markers, which would otherwise stay on the field (under the
    /// result window too) when the battle ends in the middle of a step.
    /// </summary>
    public void Destroy()
    {
        if (isDestroyed)
        {
            return;
        }
        isDestroyed = true;
        ClientEventManager events = ClientEventManager.Instance;
        events.Unregister(ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION, onPlayerTryToMoveFormation);
        events.Unregister(ClientEvent.CE_PLAYER_TRY_TO_ATK_ENEMY, onPlayerTryToAtkEnemy);
        events.Unregister(ClientEvent.CE_FORMATION_DISMISSED, onFormationDismissed);
        events.Unregister(ClientEvent.CE_ALTAR_CAMP_CHANGED, onAltarCampChanged);
        ReleaseFinger();
        ReleaseCheckpoints();
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The panels' next button; nothing when no tutorial runs.</summary>
    public static void PlayNextWarTutorialStep() => instance?.OnEvent(FSMEvent.NEXT_WRA_TUT_STEP);

    // Panels -----------------------------------------------------------------------------------------------------

    private UIWar? WarWnd => warManager.UIWarWnd as UIWar;

    public void ShowCurStepUI(FSMState tutStep)
    {
        // The panel the player reads now; the log tells where a first battle stopped.
        FourAltars.Platform.PlatformLog.Log("Tutorial: " + tutStep);
        WarWnd?.ShowTutObj(tutStep);
    }

    /// <summary>The step's panel with the numbers its text names.</summary>
    public void ShowCurStepUI(FSMState tutStep, string bodyKey, params object[] args)
    {
        FourAltars.Platform.PlatformLog.Log("Tutorial: " + tutStep);
        WarWnd?.ShowTutObj(tutStep, bodyKey, args);
    }

    public void HideAllTutUI() => WarWnd?.HideAllTutObj();

    // Selection --------------------------------------------------------------------------------------------------

    /// <summary>
    /// The local player's selected formation, when it still fights. At most one flag is selected at a time;
    /// a dismissed formation has dropped its flag.
    /// </summary>
    public static Formation? GetSelectedSelfFormation()
    {
        MFList<Formation>? forms = FormationManager.Instance.FormationsList;
        if (forms == null)
        {
            return null;
        }
        for (int i = 0; i < forms.Count; i++)
        {
            Formation f = forms[i];
            if (f.IsSelected && !f.IsEnd && f.PlayerId == PlayerManager.MyId)
            {
                return f;
            }
        }
        return null;
    }

    public static bool IsSelfFormationSelected() => GetSelectedSelfFormation() != null;

    /// <summary>How many of the local player's fighting formations are selected.</summary>
    public static int CountSelectedSelfFormations()
    {
        MFList<Formation>? forms = FormationManager.Instance.FormationsList;
        int n = 0;
        for (int i = 0; forms != null && i < forms.Count; i++)
        {
            Formation f = forms[i];
            if (f.IsSelected && !f.IsEnd && f.PlayerId == PlayerManager.MyId)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>The fighting formations of a player.</summary>
    public static int CountFormationsOf(int playerId)
    {
        MFList<Formation>? forms = FormationManager.Instance.FormationsList;
        int n = 0;
        for (int i = 0; forms != null && i < forms.Count; i++)
        {
            if (!forms[i].IsEnd && forms[i].PlayerId == playerId)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The group 1..9 whose formations are exactly the selected ones, or 0: the player has just called a
    /// group back (or selected its squads one by one, which is as good).
    /// </summary>
    public int GetSelectedGroup()
    {
        int selected = CountSelectedSelfFormations();
        if (controls == null || selected == 0)
        {
            return 0;
        }
        MFList<Formation> forms = FormationManager.Instance.FormationsList!;
        for (int g = 1; g <= 9; g++)
        {
            if (controls.GroupSize(g) != selected)
            {
                continue;
            }
            bool all = true;
            for (int i = 0; i < forms.Count && all; i++)
            {
                Formation f = forms[i];
                all = !(f.IsSelected && !f.IsEnd && f.PlayerId == PlayerManager.MyId) || controls.IsInGroup(g, f);
            }
            if (all)
            {
                return g;
            }
        }
        return 0;
    }

    /// <summary>Whether any group 1..9 holds a formation.</summary>
    public bool HasAnyGroup()
    {
        for (int g = 1; controls != null && g <= 9; g++)
        {
            if (controls.GroupSize(g) > 0)
            {
                return true;
            }
        }
        return false;
    }

    // Markers ----------------------------------------------------------------------------------------------------

    public static WarVector3 GetTroopMarkerPos(Troop troop) => new(troop.CurWorldPos.x, troop.CurWorldPos.y, MARKER_POS_Z);

    public static WarVector3 GetCellMarkerPos(WarPos cell) =>
        WarScene.Current?.ConvertScenePosToLocalWorldPos(cell, MARKER_POS_Z) ?? new WarVector3(0, 0, MARKER_POS_Z);

    public void StartFinger(WarVector3 startPos)
    {
        fingerWP = markerSource?.BorrowWarParticleInstance(WarParticleType.WAR_TUT_FINGER);
        fingerWP?.StartPlay(startPos, startPos, -1f);
    }

    public void UpdateFinger(WarVector3 fingerPos) => fingerWP?.UpdatePos(fingerPos);

    public void ReleaseFinger()
    {
        if (fingerWP != null)
        {
            fingerWP.ReleaseNow();
            fingerWP = null;
        }
    }

    /// <summary>Points at the selected own formation, or at the local player's first one.</summary>
    public void StartSelfFormationFinger()
    {
        PlayerInfos? me = warManager.PlayerMgr?.MyInfos;
        targetFormation = GetSelectedSelfFormation() ?? (me != null ? FormationManager.Instance.GetFirstFormationByPlayer(me) : null);
        if (targetFormation?.CurMainTroop is Troop main)
        {
            StartFinger(GetTroopMarkerPos(main));
        }
    }

    public void UpdateTargetFormationFinger()
    {
        if (targetFormation != null && !targetFormation.IsEnd && targetFormation.CurMainTroop is Troop main)
        {
            UpdateFinger(GetTroopMarkerPos(main));
        }
    }

    public void StartCheckpoints(WarVector3[] startPosArray)
    {
        checkpointWPArray = new ITutorialMarker?[startPosArray.Length];
        for (int i = 0; i < startPosArray.Length; i++)
        {
            ITutorialMarker? wp = markerSource?.BorrowWarParticleInstance(WarParticleType.WAR_TUT_CHECKPOINT);
            wp?.StartPlay(startPosArray[i], startPosArray[i], -1f);
            checkpointWPArray[i] = wp;
        }
    }

    public void ReleaseCheckpoints()
    {
        if (checkpointWPArray == null)
        {
            return;
        }
        for (int i = 0; i < checkpointWPArray.Length; i++)
        {
            checkpointWPArray[i]?.ReleaseNow();
        }
        checkpointWPArray = null;
    }

    // Camera -----------------------------------------------------------------------------------------------------

    private IWarCameraCtrl? CameraCtrls => warManager.warCamera?.CameraCtrls;

    public void FocusCameraOnAltar(int altarIndex)
    {
        AltarManager altars = AltarManager.Instance;
        if (altarIndex < 0 || altarIndex >= altars.TotalAltars)
        {
            return;
        }
        FocusCamera(GetCellMarkerPos(altars.GetAltarByIndex(altarIndex).CenterPos));
    }

    public void ResetCameraToDefault() => CameraCtrls?.ResetToDefault();

    /// <summary>
    /// Brings the middle of a player's formations to the middle of the field beside the panels: all of them, or only those not
    /// selected (the squads a box is to take), or some of those that have just come.
    /// </summary>
    public void FocusCameraOnFormationsOf(int playerId, bool unselectedOnly = false, int skipFirst = 0, int most = int.MaxValue)
    {
        MFList<Formation>? forms = FormationManager.Instance.FormationsList;
        float x = 0, y = 0;
        int n = 0, seen = 0;
        for (int i = 0; forms != null && i < forms.Count; i++)
        {
            Formation f = forms[i];
            if (f.IsEnd || f.PlayerId != playerId || f.CurMainTroop is not Troop main || (unselectedOnly && f.IsSelected) || seen++ < skipFirst || n >= most)
            {
                continue;
            }
            WarVector3 p = GetTroopMarkerPos(main);
            x += p.x;
            y += p.y;
            n++;
        }
        if (n > 0)
        {
            FocusCamera(new WarVector3(x / n, y / n, MARKER_POS_Z));
        }
    }

    /// <summary>Brings a formation to the middle of the field beside the panels (so no panel hides it).</summary>
    public void FocusCameraOnFormation(Formation? formation)
    {
        if (formation?.CurMainTroop is Troop main)
        {
            FocusCamera(GetTroopMarkerPos(main));
        }
    }

    /// <summary>
    /// The camera brings a point to the middle of the field the panels leave free (right of them), or to the
    /// middle of the view when no panels are drawn.
    /// </summary>
    private void FocusCamera(WarVector3 target)
    {
        if (CameraCtrls is not IWarCameraCtrl camera)
        {
            return;
        }
        if (WarWnd?.FieldBesideTutorialPanels() is (float x, float y))
        {
            camera.FocusOn(target, x, y);
        }
        else
        {
            camera.FocusOn(target);
        }
    }

    // Deployment -------------------------------------------------------------------------------------------------

    /// <summary>
    /// The first computer player's role number 1, once only even if its step runs again. Like every other
    /// deployment of the tutorial it is filed as a formation action, so the squads enter at the next tick
    /// and a replay of the battle's actions brings them in at the same tick.
    /// </summary>
    public void DeployFirstEnemyRole()
    {
        if (firstEnemyRoleDeployed)
        {
            return;
        }
        firstEnemyRoleDeployed = true;
        PlayerManager? players = warManager.PlayerMgr;
        if (players == null || players.PlayerCount <= FIRST_TUT_ENEMY_INDEX)
        {
            return;
        }
        PlayerInfos enemy = players.GetPlayerInfosByIndex(FIRST_TUT_ENEMY_INDEX);
        if (enemy.StoryRolesList.Count > WarUtils.BATTLE_TUTORIAL_ROLE_INDEX)
        {
            FileDeployment(enemy.PlayerId, WarUtils.BATTLE_TUTORIAL_ROLE_INDEX);
        }
    }

    /// <summary>Every role of the player at that list position, each at its own spawn.</summary>
    public void DeployRemainedEnemyRoles(int playerIndex)
    {
        PlayerManager? players = warManager.PlayerMgr;
        if (players == null || playerIndex < 0 || playerIndex >= players.PlayerCount)
        {
            return;
        }
        PlayerInfos enemy = players.GetPlayerInfosByIndex(playerIndex);
        for (int r = 0; r < enemy.StoryRolesList.Count; r++)
        {
            FileDeployment(enemy.PlayerId, r);
        }
    }

    /// <summary>The local player's roles besides number 1, which has fought from the start.</summary>
    public void DeployRemainedPlayerRoles()
    {
        PlayerInfos? me = warManager.PlayerMgr?.MyInfos;
        if (me == null)
        {
            return;
        }
        for (int r = 0; r < me.StoryRolesList.Count; r++)
        {
            if (r != WarUtils.BATTLE_TUTORIAL_ROLE_INDEX)
            {
                FileDeployment(me.PlayerId, r);
            }
        }
    }

    /// <summary>The computer's formations start thinking at the next tick.</summary>
    public static void FileStartOfFormationAI() =>
        FormationManager.Instance.RegisterFormAction(new FormationManager.FormAction(0, FormationManager.FormActionType.START_FORMATION_AI, 0));

    private static void FileDeployment(int playerId, int roleIndex) =>
        FormationManager.Instance.RegisterFormAction(new FormationManager.FormAction(playerId, FormationManager.FormActionType.DEPLOY_ROLE, roleIndex));

    // Event handlers ---------------------------------------------------------------------------------------------

    public void OnPlayerTryToMoveFormation(object? args)
    {
        if (State == FSMState.MARCHING_TUT_ACTION)
        {
            OnEvent(FSMEvent.NEXT_WRA_TUT_STEP);
        }
    }

    public void OnPlayerTryToAtkEnemy(object? args)
    {
        if (State == FSMState.ATK_TUT_ACTION)
        {
            OnEvent(FSMEvent.NEXT_WRA_TUT_STEP);
        }
    }

    /// <summary>Counts the enemy's squads that fall in the fight; the player's own losses do not end it.</summary>
    public void OnFormationDismissed(object? args)
    {
        if (State == FSMState.WAITING_ATK_FINISHING && args is Formation f && f.PlayerId != PlayerManager.MyId)
        {
            enemyDismissals++;
        }
    }

    public void OnAltarCampChanged(object? args)
    {
        if (args is Altar altar && altar.PlayerId == PlayerManager.MyId && State == FSMState.WAITING_CAPTURE_ONE_FLAG)
        {
            OnEvent(FSMEvent.NEXT_WRA_TUT_STEP);
        }
    }

    private void Register(ClientEvent clientEvent, ClientEventCallback callback) =>
        ClientEventManager.Instance.Register(clientEvent, callback);

    private void Unregister(ClientEvent clientEvent, ClientEventCallback callback) =>
        ClientEventManager.Instance.Unregister(clientEvent, callback);
}
