using FourAltars.Battle.Setup;
using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.Battle;

/// <summary>
/// The controller of one battle: matching opponents, loading, start, play, result and the way back to the main
/// menu. It resets, wires, drives and clears every battle manager and runs the tick clock while playing.
/// </summary>
public sealed partial class WarManager : FSMBehaviour, IWarController
{
    public const float LIGHTNING_TIME_FOR_MATCHING_ONE_OPP = 0.03f;
    public const float MIN_MOCK_TIME_FOR_MATCHING_ONE_OPP = 0.3f;
    public const float MAX_MOCK_TIME_FOR_MATCHING_ONE_OPP = 1.2f;
    public const string TUTORIAL_LOADING_TEXT = "Preparing your first battle";
    public const string MATCHING_LOADING_TEXT = "Preparing the battle";
    public const float DEFAULT_MAX_SUSPENDTIME = 3f;

    private static WarManager? instance
    {
        get => WarBattle.InPlay.War;
        set => WarBattle.InPlay.War = value;
    }

    public readonly IWarManagerHost host;
    public object? uiWarWnd;
    public Story curStory;
    public WarMap curWarMap;
    public IWarCamera? warCamera;
    public WarScene? curWarScene;
    public WarJudge? warJudge;
    public TickManager? tickManager;
    public FormationManager? formationManager;
    public PlayerManager? playerManager;
    public BulletsManager? bulletsManager;
    public AltarManager? altarManager;
    public bool isOpponentMatched;
    public PlayerWarResultType playerWarResult;
    public int winCampId = -1;
    /// <summary>The tick in which a camp won.</summary>
    public int ResultTick;
    public float warStartTime;
    public bool warStarted;
    public bool isMgrsReset;
    public float loadingProgress;
    public bool isWarLoadingFinished;
    public bool isOfflineMode;
    public float suspendTime;
    public float MAX_SUSPENDTIME = DEFAULT_MAX_SUSPENDTIME;
    public readonly MFList<int> warRewards = new(WarSetup.REWARDED_ROLES);
    public bool isActivedFormationAI;
    /// <summary>What the local player achieved in the battle, kept for the result window; none before the battle starts.</summary>
    public Players.BattleRecord? Record;
    /// <summary>How the battle goes per camp, read after every tick (the result window's statistics page).</summary>
    public Replay.BattleStatistics? Statistics;
    /// <summary>The story progress as the battle took it, before it drew anything (a replay sets the battle up from it).</summary>
    public readonly Replay.ReplayProgress SetupProgress;
    /// <summary>The index into the random seed table the battle started from.</summary>
    public int SeedIndex;
    public object? battleTutorial;

    /// <summary>Runs the battle's frames while playing; pause and game speed are set on it.</summary>
    public readonly BattleFrameDriver frameDriver = new();

    private readonly bool isTutorialBattle;

    /// <summary>Keeps the battle to take it up again later; none for the tutorial battle and headless games.</summary>
    public readonly Snapshot.IBattleKeeper? keeper;

    /// <summary>The saved battle this one takes up again; null for a new battle.</summary>
    public readonly Snapshot.BattleSnapshot? resuming;

    /// <summary>The story progress as it stood before the battle drew anything from it (a save sets the battle up from it again).</summary>
    public readonly Snapshot.SnapshotProgress startProgress;

    /// <summary>The index into the seed table the battle started from.</summary>

    /// <summary>The local player's name as the battle's players took it.</summary>
    public string playerName = string.Empty;

    /// <summary>How the computer plays this battle.</summary>
    public AI.ComputerSkillLevel skill;

    private int lastCompletedTick;

    /// <summary>
    /// Created by the battle scene: takes the running story, picks the map, draws the rewards and starts matching.
    /// </summary>
    public WarManager(IWarManagerHost host)
    {
        this.host = host;
        instance = this;
        host.Shell.SetAntiAliasing(0);
        resuming = host.Keeper?.Resuming;
        if (resuming != null)
        {
            Data.StoryData data = Data.StoryManager.Instance.GetStoryDataByStoryId(resuming.StoryId);
            curStory = new Story(data, resuming.StartProgress?.ToProgress(data) ?? HeadlessBattle.NewProgressAtLevel(data, resuming.ProcessLevel));
        }
        else
        {
            curStory = host.CreateStory(host.StoryId);
        }
        startProgress = Snapshot.SnapshotProgress.From(curStory.Progress);
        SetupProgress = Replay.ReplayProgress.Of(curStory.Progress);
        isTutorialBattle = resuming == null && host.StoryId == WarUtils.DEFAULT_STORY_ID
            && curStory.Progress.ProcessLevel == WarUtils.WAR_TUTORIAL_PROCESS_LEVEL
            && !host.IsWarTutorialFinished;
        keeper = isTutorialBattle ? null : host.Keeper;
        curWarMap = WarSetup.PickWarMap(curStory, isTutorialBattle);
        if (resuming != null)
        {
            warRewards.Clear();
            foreach (int reward in resuming.Rewards)
            {
                warRewards.Add(reward);
            }
        }
        else
        {
            InitWarRewards();
        }
        loadingProgress = 0;
        isOfflineMode = true;
        isActivedFormationAI = !CheckIfTutorialBattle();
        frameDriver.PerFrame = () => host.FrameManagers.Update_PerFrame();
        frameDriver.AfterTaskPass = NoticeCompletedTick;
        OnCreate();
    }

    public static WarManager? Instance => instance;

    public object? UIWarWnd => uiWarWnd;

    public WarMap CurWarMap => curWarMap;

    public int CurCampaignId => curStory.GetCurCampaignId();

    public StoryProgress CurStoryProgress => curStory.Progress;

    public WarScene? CurWarScene => curWarScene;

    public WarJudge? CurWarJudge => warJudge;

    public PlayerManager? PlayerMgr => playerManager;

    public PlayerWarResultType PlayerWarResult => playerWarResult;

    public bool WarStarted => warStarted;

    public bool IsPlaying => fsmMachine != null && fsmMachine.State == FSMState.WAR_PLAY;

    public bool IsActivedFormationAI => isActivedFormationAI;

    public int GetWarRewards(int roleIndex) => roleIndex >= 0 && roleIndex < warRewards.Count ? warRewards[roleIndex] : 0;

    public bool CheckIfHasWarResult() => playerWarResult != PlayerWarResultType.NONE;

    public bool CheckIfHasKingCamp() => winCampId >= 0;

    public bool CheckIfTutorialBattle() => isTutorialBattle;

    public void ActiveFormationAI() => isActivedFormationAI = true;

    public void SetWarResult(int winCampId)
    {
        this.winCampId = winCampId;
        ResultTick = TickManager.Instance.CurTick;
        int myCamp = playerManager?.MyInfos?.CampId ?? PlayerManager.DEFAULT_MY_CAMP;
        playerWarResult = winCampId == myCamp ? PlayerWarResultType.WIN : PlayerWarResultType.LOSE;
    }

    /// <summary>Leaves the battle: the result window's way home, or a retreat before the battle has begun.</summary>
    public void QuitWar() => OnEvent(FSMEvent.WAR_END);

    /// <summary>
    /// The HUD's retreat: while the battle is fought, the result window shows the retreat (its way home then
    /// ends the battle); before play or after a result it leaves at once.
    /// </summary>
    public void Retreat()
    {
        if (State == FSMState.WAR_PLAY && playerWarResult == PlayerWarResultType.NONE)
        {
            // The battle is left between two ticks, and whatever reads a finished tick (the recording,
            // the statistics) is told once more with the retreat decided, before the result tears play down:
            // a recording then ends where the battle stood, not at its last checkpoint.
            FinishTickInProgress();
            playerWarResult = PlayerWarResultType.RETREAT;
            frameDriver.AfterTaskPass?.Invoke();
            OnEvent(FSMEvent.WAR_SHOW_RESULT);
            return;
        }
        QuitWar();
    }

    /// <summary>Tells the keeper of each tick that has run all its steps while the battle is fought.</summary>
    private void NoticeCompletedTick()
    {
        Statistics?.Observe();
        TickManager tm = TickManager.Instance;
        if (keeper == null || tm.IsCurTickProcessing || tm.CurTick == lastCompletedTick || playerWarResult != PlayerWarResultType.NONE)
        {
            return;
        }
        lastCompletedTick = tm.CurTick;
        keeper.AfterTick(this);
    }

    /// <summary>
    /// Runs the tick in progress to its end, so that the battle stands between two ticks (where it can
    /// be saved); nothing when no tick is in progress or the battle is not being fought.
    /// </summary>
    public void FinishTickInProgress()
    {
        TickManager tm = TickManager.Instance;
        if (State != FSMState.WAR_PLAY)
        {
            return;
        }
        for (int frames = 0; tm.IsCurTickProcessing && frames < 1024; frames++)
        {
            frameDriver.TaskPass(Snapshot.SnapshotCatchUp.FRAME_TIME);
            frameDriver.AfterTaskPass?.Invoke();
            if (!tm.IsCurTickProcessing)
            {
                break;
            }
            frameDriver.FrameRest(Snapshot.SnapshotCatchUp.FRAME_TIME);
        }
        NoticeCompletedTick();
    }

    /// <summary>Draws from the battle random source before it is re-seeded for the battle.</summary>
    public void InitWarRewards() => WarSetup.InitWarRewards(warRewards);

    /// <summary>The battle scene is going away.</summary>
    public void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>App pause and resume; a long suspension abandons any battle but the tutorial one.</summary>
    public void OnApplicationPause(bool paused)
    {
        float now = host.Clock.RealTimeSinceStartup;
        if (paused)
        {
            suspendTime = now;
            return;
        }
        if (now - suspendTime > MAX_SUSPENDTIME && !CheckIfTutorialBattle())
        {
            OnEvent(FSMEvent.WAR_END);
        }
    }

    /// <summary>Opens the battle of a story behind the loading screen; nothing while a battle controller exists.</summary>
    public static void OpenWarScene(int storyId, bool isTutorialWar, IWarShell shell, Func<int, string?> battleSceneNameOfStory)
    {
        if (instance != null)
        {
            return;
        }
        shell.StartLoadingScreen(isTutorialWar ? TUTORIAL_LOADING_TEXT : MATCHING_LOADING_TEXT,
            () => GoToWarScene(storyId, shell, battleSceneNameOfStory), GetLoadingProgressValue);
    }

    public static void GoToWarScene(int storyId, IWarShell shell, Func<int, string?> battleSceneNameOfStory)
    {
        if (instance != null)
        {
            return;
        }
        shell.CloseAllWindows();
        string? scene = battleSceneNameOfStory(storyId);
        if (scene != null)
        {
            shell.LoadScene(scene);
        }
    }

    public static float GetLoadingProgressValue() => instance == null ? 0 : instance.loadingProgress;

    /// <summary>Drops the current controller without a scene (tests).</summary>
    public static void ResetInstance() => instance = null;
}
