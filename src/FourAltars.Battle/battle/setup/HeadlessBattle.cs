using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Replay;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.Battle.Setup;

/// <summary>
/// A battle run from code, without window or presentation: set up from the story like the battle
/// lifecycle does, then driven frame by frame (fixed frame time unless told otherwise) through the same clock, task
/// passes and per-frame updates, so a seed, a level and a list of formation actions give the same
/// battle, tick for tick, in every process.
/// </summary>
public sealed class HeadlessBattle : IWarController
{
    /// <summary>30 frames a second unless told otherwise: six frames a tick, enough for its four steps.</summary>
    public const float FRAME_TIME = 1f / 30f;
    /// <summary>Player id of nobody: with it as the local id every camp is computer-driven.</summary>
    public const int NO_LOCAL_PLAYER_ID = -1;
    /// <summary>A clock that has not finished a tick in this many frames is broken (1/240 s frames need about 53).</summary>
    private const int MAX_FRAMES_PER_TICK = 1024;

    public readonly HeadlessBattleOptions Options;
    public readonly Story CurStory;
    public readonly WarMap CurWarMap;
    public readonly PlayerManager PlayerMgr;
    public readonly WarJudge CurWarJudge;
    public readonly WarScene CurWarScene;
    public readonly MFList<int> warRewards = new(WarSetup.REWARDED_ROLES);

    /// <summary>Runs the battle's frames; <see cref="RunTick"/> drives it by frame times, a window by real time.</summary>
    public readonly BattleFrameDriver Driver = new();

    /// <summary>The battle object this runner plays: the one in play on the thread that set it up.</summary>
    public readonly WarBattle Battle;

    public int winCampId = -1;
    public int ResultTick;
    public int MaxTroopsAlive;

    private bool ended;
    private bool frameRestPending;
    private float frameTime = FRAME_TIME;

    private HeadlessBattle(HeadlessBattleOptions options, Story story, WarMap map, MFList<int> rewards)
    {
        Battle = WarBattle.InPlay;
        Options = options;
        CurStory = story;
        CurWarMap = map;
        warRewards.Add(rewards);

        // Matching: the battle's own seed, then the players and their roles from the story.
        MyCoroutineManager.Reset();
        MyRandom.ResetIndex(options.SeedIndex);
        PlayerMgr = WarSetup.CreatePlayerMgr_Offline(story, map, options.PlayerName, options.Tutorial);

        // Loading, in the lifecycle's order: reset the managers, build the grid, apply the battle data.
        CurWarJudge = new WarJudge(this);
        Battle.Ticks.Reset();
        Battle.Formations.Reset();
        Battle.Altars.Reset();
        Battle.Bullets.Reset();
        CurWarScene = new WarScene(map);
        CurWarScene.SetActive();
        Battle.Ticks.ApplyWarDatas(this, PlayerMgr, CurWarJudge);
        // A guided first battle switches the computer on when its lessons end, without the first level's wait.
        Battle.Ticks.computerSkill = options.Tutorial
            ? AI.ComputerSkill.Of(options.Skill)
            : AI.ComputerSkill.AtLevel(options.Skill, story.Progress.ProcessLevel);
        Battle.Formations.ApplyWarDatas(PlayerMgr, options.Tutorial);
        Battle.Altars.ApplyWarDatas(PlayerMgr);
        Battle.Bullets.ApplyWarDatas();
        CountTroops();
    }

    /// <summary>
    /// Sets a battle up: the level's campaign picks its map and the rewards are drawn from the seed,
    /// then the battle re-seeds with the same index, as every battle does before creating its players.
    /// The catalogues must be loaded.
    /// </summary>
    public static HeadlessBattle Start(HeadlessBattleOptions options)
    {
        PlayerManager.MyId = options.AllSidesByAI ? NO_LOCAL_PLAYER_ID : PlayerManager.DEFAULT_MY_ID;
        MyRandom.ResetIndex(options.SeedIndex);
        StoryData data = StoryManager.Instance.GetStoryDataByStoryId(options.StoryId);
        StoryProgress progress = options.Progress ?? NewProgressAtLevel(data, options.ProcessLevel);
        var story = new Story(data, progress);
        WarMap map = WarSetup.PickWarMap(story, options.Tutorial);
        var rewards = new MFList<int>(WarSetup.REWARDED_ROLES);
        WarSetup.InitWarRewards(rewards);
        return new HeadlessBattle(options, story, map, rewards);
    }

    /// <summary>How many levels of the story can be played: its campaigns, as far as the trophy table opens them.</summary>
    public static int LevelCount(StoryData data) => Math.Min(data.CampaignsRefsLevels.Length, WarUtils.LEVEL_REFS_TROPHIES.Length);

    /// <summary>
    /// A fresh progress of the story, as a new save holds it (every player role at full morale, story 1
    /// with its three starting roles chosen), whose first player role holds just the trophies that open the level.
    /// </summary>
    public static StoryProgress NewProgressAtLevel(StoryData data, int processLevel)
    {
        var progress = new StoryProgress(data);
        for (int i = 0; i < data.PlayerRolesDataIdList.Count; i++)
        {
            progress.AddRole(data.PlayerRolesDataIdList[i], PlayerManager.DEFAULT_MY_CAMP);
        }
        if (data.Id == WarUtils.DEFAULT_STORY_ID)
        {
            progress.PlayerSelectedRoleDataIds.Add(WarUtils.FIRST_PLAYER_STORY_ROLE_ID);
            progress.PlayerSelectedRoleDataIds.Add(WarUtils.SECOND_PLAYER_STORY_ROLE_ID);
            progress.PlayerSelectedRoleDataIds.Add(WarUtils.THIRD_PLAYER_STORY_ROLE_ID);
        }
        int level = Math.Clamp(processLevel, 0, WarUtils.LEVEL_REFS_TROPHIES.Length - 1);
        int missing = WarUtils.LEVEL_REFS_TROPHIES[level] - progress.GetAllPlayerTrophies();
        if (missing > 0 && data.PlayerRolesDataIdList.Count > 0)
        {
            var infos = progress.GetRoleInfos(data.PlayerRolesDataIdList[0], PlayerManager.DEFAULT_MY_CAMP);
            if (infos != null)
            {
                infos.Trophy += missing;
            }
        }
        // As the saved progress does, a level the trophies do not open is not reached.
        while (level > 0 && progress.GetAllPlayerTrophies() < WarUtils.LEVEL_REFS_TROPHIES[level])
        {
            level--;
        }
        progress.ProcessLevel = level;
        return progress;
    }

    public bool IsActivedFormationAI => Options.FormationAIActive;

    public void ActiveFormationAI() => Options.FormationAIActive = true;

    public bool CheckIfHasWarResult() => winCampId >= 0;

    public void SetWarResult(int winCampId)
    {
        this.winCampId = winCampId;
        ResultTick = CurTick;
        WarSetup.ApplyWarResult(CurStory, IsLocalPlayerWin, warRewards);
    }

    public bool IsLocalPlayerWin => PlayerMgr.MyInfos is PlayerInfos me && winCampId == me.CampId;

    public int CurTick => Battle.Ticks.CurTick;

    public bool IsEnded => ended;

    /// <summary>Still fighting: not ended and, unless told to play on, not decided.</summary>
    public bool IsRunning => !ended && (winCampId < 0 || !Options.StopAtResult);

    /// <summary>Queues an order as a tap would: it applies in the next tick that starts.</summary>
    public void RegisterFormAction(FormationManager.FormAction action) => Battle.Formations.RegisterFormAction(action);

    /// <summary>
    /// Replaces the orders the battle gives itself by a recording: each tick applies exactly the
    /// recorded actions of that tick (the formation AI still thinks and draws, its orders are dropped).
    /// </summary>
    public void PlayRecordedActions(IReadOnlyList<ReplayAction> actions) => new RecordedOrderFeed(actions).Install();

    /// <summary>Plays a recording: its actions, and the seat a person took in it when it has one.</summary>
    public void PlayRecording(BattleReplay replay) =>
        new RecordedOrderFeed(replay.Actions, replay.SeatPlayerId, replay.SeatFromTick).Install();

    /// <summary>Back to the orders the battle gives itself, from the next tick on (after a recording has been played).</summary>
    public void PlayLiveOrders() => RecordedOrderFeed.Uninstall();

    /// <summary>
    /// Runs frames until the next tick has run all four steps; false when the battle is decided or ended.
    /// A frame is split after its task pass, so that a tick's end is a point between frames where the state can be read.
    /// </summary>
    public bool RunTick()
    {
        if (!IsRunning)
        {
            return false;
        }
        TickManager tm = Battle.Ticks;
        int target = tm.CurTick + 1;
        for (int frames = 0; ; frames++)
        {
            if (frames > MAX_FRAMES_PER_TICK)
            {
                throw new InvalidOperationException($"tick {target} did not complete in {MAX_FRAMES_PER_TICK} frames");
            }
            if (frameRestPending)
            {
                Driver.FrameRest(frameTime);
                Options.AfterFrame?.Invoke();
            }
            frameTime = Options.FrameTimes?.Invoke() ?? FRAME_TIME;
            Driver.TaskPass(frameTime);
            frameRestPending = true;
            if (tm.CurTick == target && !tm.IsCurTickProcessing)
            {
                break;
            }
        }
        CountTroops();
        return true;
    }

    private void CountTroops()
    {
        MFList<Formation> forms = Battle.Formations.FormationsList!;
        int alive = 0;
        for (int i = 0; i < forms.Count; i++)
        {
            alive += forms[i].CurStrength;
        }
        MaxTroopsAlive = Math.Max(MaxTroopsAlive, alive);
    }

    /// <summary>Every formation action applied so far, by tick, in application order.</summary>
    public void CopyAppliedActions(List<ReplayAction> into)
    {
        TickActionLog log = Battle.Ticks.tickActionsDict!;
        for (int t = 1; t <= log.TickCount; t++)
        {
            foreach (var a in log.GetTickActions(t))
            {
                into.Add(new ReplayAction(t, a.SourceId, (int)a.ActionType, a.Value));
            }
        }
    }

    public ulong ComputeStateHash() => BattleStateHash.Compute();

    /// <summary>Leaves the battle without a result, as a retreat does.</summary>
    public void Retreat() => End();

    /// <summary>Ends the battle: tasks released, managers cleared in the lifecycle's order, the grid dropped.</summary>
    public void End()
    {
        if (ended)
        {
            return;
        }
        ended = true;
        MyCoroutineManager.ReleaseAllCoroutine();
        Battle.Altars.Clear();
        Battle.Formations.Clear();
        Battle.Bullets.Clear();
        Battle.Ticks.Clear();
        CurWarScene.Clear();
        CurWarScene.Unactive();
        PlayerManager.MyId = PlayerManager.DEFAULT_MY_ID;
    }
}
