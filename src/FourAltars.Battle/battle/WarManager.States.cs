/*
 * Runs a battle's lifecycle as a state machine, from matching through loading, play and result to
 * the end. Two tables define it: the transitions each event allows, and the start, update and end
 * function of each state. The update functions poll flags, the clock or the war result and raise
 * the next event through OnEvent. Matching and loading are coroutines that report back through
 * isOpponentMatched and isWarLoadingFinished, and TaskPass advances them. When a saved battle is
 * set in resuming, its values replace the host's and play starts by catching up to the saved tick.
 */
using System.Collections;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;

namespace FourAltars.Battle;

public sealed partial class WarManager
{
    /// <summary>
    /// Every state but WAR_END accepts the WAR_END event, so a battle can be broken off at any
    /// stage; the cleanup in OnWarEndStart must therefore cope with a battle that is only partly
    /// built.
    /// </summary>
    protected override void InitFiniteStateMachine(Dictionary<FSMState, Dictionary<FSMEvent, FSMState>> stateEventDict)
    {
        stateEventDict[FSMState.MATCHING_OPPONENT] = new()
        {
            [FSMEvent.WAR_LOAD] = FSMState.WAR_LOAD_LEVEL,
            [FSMEvent.WAR_END] = FSMState.WAR_END,
        };
        stateEventDict[FSMState.WAR_LOAD_LEVEL] = new()
        {
            [FSMEvent.WAR_READY] = FSMState.WAR_READY,
            [FSMEvent.WAR_END] = FSMState.WAR_END,
        };
        stateEventDict[FSMState.WAR_READY] = new()
        {
            [FSMEvent.WAR_WAIT_TO_START] = FSMState.WAR_WAIT_TO_START,
            [FSMEvent.WAR_END] = FSMState.WAR_END,
        };
        stateEventDict[FSMState.WAR_WAIT_TO_START] = new()
        {
            [FSMEvent.WAR_START] = FSMState.WAR_PLAY,
            [FSMEvent.WAR_END] = FSMState.WAR_END,
        };
        stateEventDict[FSMState.WAR_PLAY] = new()
        {
            [FSMEvent.WAR_SHOW_RESULT] = FSMState.WAR_RESULT,
            [FSMEvent.WAR_END] = FSMState.WAR_END,
        };
        stateEventDict[FSMState.WAR_RESULT] = new() { [FSMEvent.WAR_END] = FSMState.WAR_END };
        // The empty row makes this the final state: no event leads out of it.
        stateEventDict[FSMState.WAR_END] = new();
    }

    /// <summary>
    /// Each state gets an entry in all three tables through Add, with DoNothing where it has no
    /// work. A new state needs a row here as well as in the transition table.
    /// </summary>
    protected override void InitStateFunc(Dictionary<FSMState, StateFunc> start, Dictionary<FSMState, StateFunc> update,
        Dictionary<FSMState, StateFunc> end)
    {
        Add(FSMState.MATCHING_OPPONENT, OnMatchingStart, OnMatchingUpdate, DoNothing);
        Add(FSMState.WAR_LOAD_LEVEL, OnLoadLevelStart, OnLoadLevelUpdate, OnLoadLevelEnd);
        Add(FSMState.WAR_READY, DoNothing, OnReadyUpdate, DoNothing);
        Add(FSMState.WAR_WAIT_TO_START, DoNothing, OnWaitToStartUpdate, DoNothing);
        Add(FSMState.WAR_PLAY, OnPlayStart, OnPlayUpdate, OnPlayEnd);
        Add(FSMState.WAR_RESULT, OnWarResult, OnResultUpdate, DoNothing);
        Add(FSMState.WAR_END, OnWarEndStart, DoNothing, DoNothing);

        void Add(FSMState s, StateFunc onStart, StateFunc onUpdate, StateFunc onEnd)
        {
            start[s] = onStart;
            update[s] = onUpdate;
            end[s] = onEnd;
        }
    }

    protected override FSMState GetInitFSMState() => FSMState.MATCHING_OPPONENT;

    private void DoNothing()
    {
    }

    /// <summary>
    /// Coroutines move on the platform clock's frame time, not on battle ticks.
    /// </summary>
    private void TaskPass() => MyCoroutineManager.Update(host.Clock.DeltaTime);

    // MATCHING_OPPONENT ------------------------------------------------------------------------------------------

    private void OnMatchingStart()
    {
        // The reset comes before StartCoroutine, so it cannot drop the search started below.
        MyCoroutineManager.Reset();
        // A saved battle's index comes first, then one fixed by the host, and only then a drawn
        // one: a draw of 0.25 gives 250, and the range is 0 to 1000.
        SeedIndex = resuming?.SeedIndex ?? host.SeedIndex ?? (int)MathF.Round(host.GeneralRandom.Range(0f, 1f) * 1000f);
        // The index is set before the players are created, so whatever setup draws from MyRandom
        // already follows from the seed.
        MyRandom.ResetIndex(SeedIndex);
        CreatePlayerMgr_Offline();
        loadingProgress = 0.1f;
        MyCoroutineManager.StartCoroutine(ProcessMatchingOpponents_Offline());
    }

    private void OnMatchingUpdate()
    {
        // The flag is read before the coroutines run, so the event goes out one update after the
        // search finishes.
        if (isOpponentMatched)
        {
            OnEvent(FSMEvent.WAR_LOAD);
        }
        else
        {
            TaskPass();
        }
    }

    /// <summary>The players and their roles; the morale drawn for computer roles goes back into the user's progress.</summary>
    public void CreatePlayerMgr_Offline()
    {
        playerName = resuming?.PlayerName ?? host.PlayerName;
        playerManager = WarSetup.CreatePlayerMgr_Offline(curStory, curWarMap, playerName, CheckIfTutorialBattle());
        // Handed to the host without saving; only ApplyWarResult calls SaveStoryProgress.
        host.TakeStoryProgress(curStory.Progress);
    }

    /// <summary>A simulated search for opponents on platform time; it only fills the loading screen's bar.</summary>
    private IEnumerator ProcessMatchingOpponents_Offline()
    {
        int opponents = (playerManager?.PlayerCount ?? 1) - 1;
        // The opponents share half the bar: with 5 of them each adds 0.1, taking it from 0.1 to
        // 0.6. With none the loop is skipped and matching ends on the coroutine's first run.
        float step = opponents > 0 ? 0.5f / opponents : 0f;
        bool lightning = CheckIfTutorialBattle();
        for (int i = 0; i < opponents; i++)
        {
            // The wait comes from the host's general random, not from MyRandom, so the mock search
            // does not shift the battle's own random sequence.
            float wait = lightning
                ? LIGHTNING_TIME_FOR_MATCHING_ONE_OPP
                : host.GeneralRandom.Range(MIN_MOCK_TIME_FOR_MATCHING_ONE_OPP, MAX_MOCK_TIME_FOR_MATCHING_ONE_OPP);
            float until = host.Clock.Time + wait;
            while (host.Clock.Time < until)
            {
                yield return null;
            }
            loadingProgress += step;
        }
        isOpponentMatched = true;
    }

    // WAR_LOAD_LEVEL ---------------------------------------------------------------------------------------------

    private void OnLoadLevelStart() => MyCoroutineManager.StartCoroutine(ProcessWarLoading());

    private void OnLoadLevelUpdate()
    {
        if (isWarLoadingFinished)
        {
            OnEvent(FSMEvent.WAR_READY);
            ClientEventManager.Instance.FireEvent(ClientEvent.CE_WAR_LOADED, null);
        }
        else
        {
            TaskPass();
        }
    }

    private void OnLoadLevelEnd() => host.Shell.ReleaseUnusedAssetsAndCollect();

    /// <summary>
    /// Each yield gives the loading screen a frame to show the new progress. The order matters: the
    /// judge and the reset managers are used by ApplyWarDatas, and the grid must stand before
    /// formations are set on it, since troops read WarScene.Current when sent into war.
    /// </summary>
    private IEnumerator ProcessWarLoading()
    {
        isWarLoadingFinished = false;
        warJudge = new WarJudge(this);
        ResetWarManagers();
        loadingProgress = 0.7f;
        yield return null;
        LoadWarScene();
        CreateWarPlayUI();
        loadingProgress = 0.8f;
        yield return null;
        ApplyWarDatas();
        loadingProgress = 0.9f;
        yield return null;
        ShowWarPlayUI();
        isWarLoadingFinished = true;
        loadingProgress = 1f;
    }

    public void ResetWarManagers()
    {
        host.FrameManagers.ResetInput();
        // The Instance names reach the battle in play; the references are kept in fields for
        // ApplyWarDatas and ClearWarDatas.
        tickManager = TickManager.Instance;
        tickManager.Reset();
        formationManager = FormationManager.Instance;
        formationManager.Reset();
        altarManager = AltarManager.Instance;
        altarManager.Reset();
        bulletsManager = BulletsManager.Instance;
        bulletsManager.Reset();
        host.FrameManagers.ResetPresentation();
        // Tells OnWarEndStart that there is something to clear. A battle ended during matching
        // never gets here and skips ClearWarDatas.
        isMgrsReset = true;
    }

    public void LoadWarScene()
    {
        curWarScene = new WarScene(curWarMap);
        curWarScene.SetActive();
        warCamera = host.MainCamera;
        curWarScene.ResetWarCamera(warCamera);
        curWarScene.ResetMapObjsRoot(host.MapObjsRoot);
    }

    public void CreateWarPlayUI() => uiWarWnd = host.Shell.CreateWarPlayUI();

    public void ShowWarPlayUI()
    {
        if (uiWarWnd != null)
        {
            host.Shell.ShowWarPlayUI(uiWarWnd);
        }
    }

    /// <summary>
    /// Called both when the result is shown and at the war's end; clearing the field makes the
    /// second call do nothing.
    /// </summary>
    public void DestoryWarPlayUI()
    {
        if (uiWarWnd != null)
        {
            host.Shell.DestroyWarPlayUI(uiWarWnd);
            uiWarWnd = null;
        }
    }

    /// <summary>Clock, live bars and minimap, formations of every role, altars, bullets, particles, in this order.</summary>
    public void ApplyWarDatas()
    {
        // The managers are dereferenced without a test here, so ResetWarManagers must have run
        // first.
        tickManager!.ApplyWarDatas(this, playerManager, warJudge);
        // A resumed battle keeps the skill it was saved with, whatever the host is set to now.
        skill = resuming?.Skill ?? host.ComputerSkill;
        // The guided first battle switches the computer on when its lessons end, without the first level's wait.
        tickManager.computerSkill = CheckIfTutorialBattle()
            ? AI.ComputerSkill.Of(skill)
            : AI.ComputerSkill.AtLevel(skill, curStory.Progress.ProcessLevel);
        host.FrameManagers.ApplyWarDataBeforeFormations();
        formationManager!.ApplyWarDatas(playerManager!, CheckIfTutorialBattle());
        altarManager!.ApplyWarDatas(playerManager!);
        bulletsManager!.ApplyWarDatas();
        host.FrameManagers.ApplyWarDataAfterBullets();
    }

    // WAR_READY, WAR_WAIT_TO_START -------------------------------------------------------------------------------

    private void OnReadyUpdate()
    {
        // The start time is the present moment, so the waiting state adds no delay of its own.
        warStartTime = host.Clock.Time;
        OnEvent(FSMEvent.WAR_WAIT_TO_START);
    }

    private void OnWaitToStartUpdate()
    {
        if (host.Clock.Time < warStartTime)
        {
            return;
        }
        if (host.Shell.IsLoadingScreenShowing)
        {
            host.Shell.DismissLoadingScreen();
        }
        StartWar();
    }

    public void StartWar()
    {
        OnEvent(FSMEvent.WAR_START);
        // The loading screen is gone: from here the battle's window takes clicks.
        FourAltars.Platform.PlatformLog.Log($"War start: tick {TickManager.Instance.CurTick} level {curStory.Progress.ProcessLevel + 1}");
        // A resumed battle is already under way, so the opening animation is left out.
        if (resuming == null)
        {
            curWarScene?.PlayGameStartAnim();
        }
    }

    // WAR_PLAY ---------------------------------------------------------------------------------------------------

    private void OnPlayStart()
    {
        warStarted = true;
        // Record and Statistics are created before CatchUp, whose callback observes both while the
        // saved battle is replayed.
        Record = new Players.BattleRecord(Players.PlayerManager.MyId);
        Statistics = new Replay.BattleStatistics();
        Statistics.Observe();
        host.FrameManagers.OnWarUpdate_Start();
        if (CheckIfTutorialBattle())
        {
            battleTutorial = host.Shell.CreateBattleTutorial();
        }
        if (resuming != null)
        {
            CatchUp(resuming);
        }
    }

    /// <summary>A saved battle is played to its saved tick; one that does not come out as saved goes back to the menu.</summary>
    private void CatchUp(Snapshot.BattleSnapshot snap)
    {
        try
        {
            // Checked before any tick is replayed, and thrown as the same exception type the catch
            // below handles, so a wrong map is refused in the same way as a failed replay.
            if (curWarMap.Id != snap.MapId)
            {
                throw new InvalidDataException($"the saved battle is on map {snap.MapId}, these assets set it on map {curWarMap.Id}");
            }
            Snapshot.SnapshotCatchUp.Run(snap, frameDriver, CheckIfHasKingCamp, () =>
            {
                Record?.Observe();
                Statistics?.Observe();
            });
        }
        catch (InvalidDataException e)
        {
            // Only InvalidDataException counts as a refusal; other exceptions pass through. The
            // return keeps the keeper from being told Resumed after ResumeRefused.
            FourAltars.Platform.PlatformLog.LogError("Cannot take the saved battle up again: " + e.Message);
            keeper?.ResumeRefused(e.Message);
            OnEvent(FSMEvent.WAR_END);
            return;
        }
        lastCompletedTick = TickManager.Instance.CurTick;
        keeper?.Resumed(this);
    }

    private void OnPlayUpdate()
    {
        // A return of 0 does not by itself mean a pause, so IsPaused is tested too before the
        // paused update runs.
        if (frameDriver.Advance(host.Clock.DeltaTime, CheckIfHasWarResult) == 0 && frameDriver.IsPaused)
        {
            host.FrameManagers.Update_WhilePaused(host.Clock.DeltaTime);
        }
        // Observed before the result check, so the ticks just played are recorded before the state
        // can change.
        Record?.Observe();
        if (CheckIfHasWarResult())
        {
            OnEvent(FSMEvent.WAR_SHOW_RESULT);
        }
    }

    /// <summary>
    /// Runs on the way to the result and also when WAR_END breaks play off, so the tutorial is
    /// taken down in both cases.
    /// </summary>
    private void OnPlayEnd()
    {
        Record?.Observe();
        if (battleTutorial != null)
        {
            host.Shell.DestroyBattleTutorial(battleTutorial);
            battleTutorial = null;
        }
        host.FrameManagers.OnWarUpdate_End();
    }

    // WAR_RESULT -------------------------------------------------------------------------------------------------

    private void OnWarResult()
    {
        keeper?.Decided();
        // A battle can be decided while paused, for example by a retreat; OnResultUpdate may still
        // need the driver to advance.
        frameDriver.SetPaused(false);
        FourAltars.Platform.PlatformLog.Log(playerWarResult == PlayerWarResultType.RETREAT
            ? "War result: retreat"
            : $"War result: camp {winCampId} holds four altars ({playerWarResult})");
        DestoryWarPlayUI();
        curWarScene?.PlayGameOverAnim();
        curWarScene?.ShakeCamera();
        // Applied before the result window opens, so the window comes up with progress already
        // updated.
        ApplyWarResult();
        host.Shell.ShowWarResultUI();
    }

    /// <summary>A tick in progress finishes its steps; the simulation only goes on while no camp has won.</summary>
    private void OnResultUpdate()
    {
        // With winCampId at -1 and no retreat the battle plays on behind the result. The driver is
        // given CheckIfHasKingCamp because OnPlayUpdate comes here with CheckIfHasWarResult
        // already true.
        if (winCampId < 0 && playerWarResult != PlayerWarResultType.RETREAT)
        {
            frameDriver.Advance(host.Clock.DeltaTime, CheckIfHasKingCamp);
            Record?.Observe();
        }
        else
        {
            TaskPass();
        }
    }

    public void ApplyWarResult()
    {
        if (playerWarResult != PlayerWarResultType.WIN)
        {
            return;
        }
        // Progress is changed, handed to the host and then saved; saving any earlier would write
        // the progress from before the win. Any result but a win leaves it untouched.
        WarSetup.ApplyWarResult(curStory, true, warRewards);
        host.TakeStoryProgress(curStory.Progress);
        host.SaveStoryProgress();
    }

    // WAR_END ----------------------------------------------------------------------------------------------------

    private void OnWarEndStart()
    {
        // Stopped first, so a loading coroutine cut off halfway cannot go on building what is
        // cleared below.
        MyCoroutineManager.ReleaseAllCoroutine();
        DestoryWarPlayUI();
        warJudge = null;
        if (isMgrsReset)
        {
            ClearWarDatas();
        }
        // Null when the war ended before LoadWarScene ran. The managers are cleared above while
        // the grid is still there.
        if (curWarScene != null)
        {
            curWarScene.Clear();
            curWarScene.Unactive();
            curWarScene = null;
        }
        host.MarkWarTutorialFinishedAndSave();
        host.Shell.StartLoadingScreen(string.Empty, host.Shell.LoadMainScene, null);
    }

    /// <summary>Altars, formations, bullets, clock, then input and presentation, each cleared.</summary>
    public void ClearWarDatas()
    {
        altarManager?.Clear();
        formationManager?.Clear();
        bulletsManager?.Clear();
        tickManager?.Clear();
        host.FrameManagers.ClearAll();
        // Lowered last, so OnWarEndStart does not clear the managers again until another reset
        // raises it.
        isMgrsReset = false;
    }
}
