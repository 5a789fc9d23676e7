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

    public BattleTutorialCtrl(WarManager warManager, ITutorialMarkerSource? markerSource)
    {
        this.warManager = warManager;
        this.markerSource = markerSource;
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
        CameraCtrls?.FocusOn(GetCellMarkerPos(altars.GetAltarByIndex(altarIndex).CenterPos));
    }

    public void ResetCameraToDefault() => CameraCtrls?.ResetToDefault();

    // Deployment -------------------------------------------------------------------------------------------------

    /// <summary>The first computer player's role number 1, once only even if its step runs again.</summary>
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
        MFList<StoryRole> roles = players.GetPlayerInfosByIndex(FIRST_TUT_ENEMY_INDEX).StoryRolesList;
        if (roles.Count > WarUtils.BATTLE_TUTORIAL_ROLE_INDEX)
        {
            FormationManager.Instance.DeployFormationsForRole(roles[WarUtils.BATTLE_TUTORIAL_ROLE_INDEX], WarUtils.BATTLE_TUTORIAL_ROLE_INDEX);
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
        MFList<StoryRole> roles = players.GetPlayerInfosByIndex(playerIndex).StoryRolesList;
        for (int r = 0; r < roles.Count; r++)
        {
            FormationManager.Instance.DeployFormationsForRole(roles[r], r);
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
        MFList<StoryRole> roles = me.StoryRolesList;
        for (int r = 0; r < roles.Count; r++)
        {
            if (r != WarUtils.BATTLE_TUTORIAL_ROLE_INDEX)
            {
                FormationManager.Instance.DeployFormationsForRole(roles[r], r);
            }
        }
    }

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

    /// <summary>Any dismissal counts: the enemy's, the player's own, or a formation split away.</summary>
    public void OnFormationDismissed(object? args)
    {
        if (State == FSMState.WAITING_ATK_FINISHING)
        {
            OnEvent(FSMEvent.NEXT_WRA_TUT_STEP);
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
