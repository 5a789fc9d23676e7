/*
 * Runs whole battles through WarManager without a screen: matching, loading, play, result, retreat
 * and suspension. The nested Host supplies the clock, random numbers, story and shell, and records
 * what the manager hands back or asks to save. Battle time comes from a manual clock, so Frame
 * pairs each advance with one OnFrameUpdate and RunUntil repeats that until a wanted state
 * appears. WarManager is reached through a static instance, so the constructor drops any old one
 * before a test, and Dispose quits and drops the current one after it.
 */
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public sealed class WarManagerTests : IDisposable
{
    private sealed class Host : IWarManagerHost
    {
        public readonly ManualClock ClockImpl = new();
        public readonly NullWarShell ShellImpl = new();
        public int Level = StoryBattleFixture.FOUR_CAMPS_LEVEL;
        public Story? LastStory;
        public int StorySaves;
        /// <summary>Trophies of the first chosen role each time the battle handed its progress back.</summary>
        public readonly List<int> TakenTrophies = new();
        public int SettingsSaves;

        public IPlatformClock Clock => ClockImpl;

        public IGeneralRandom GeneralRandom { get; } = new SeededGeneralRandom(7);

        /// <summary>
        /// Builds the story from the loaded catalogue with new progress at Level, and keeps it so
        /// that tests can compare its progress and trophies with what the manager gives back.
        /// </summary>
        public Story CreateStory(int storyId)
        {
            StoryData data = StoryManager.Instance.GetStoryDataByStoryId(storyId);
            LastStory = new Story(data, HeadlessBattle.NewProgressAtLevel(data, Level));
            return LastStory;
        }

        public int StoryId => WarUtils.DEFAULT_STORY_ID;


        public string PlayerName => "Tester";

        public bool IsWarTutorialFinished { get; set; } = true;

        /// <summary>
        /// SettingsSaves rises only here, so tests read it as the number of times the manager asked
        /// for the tutorial to be marked finished.
        /// </summary>
        public void MarkWarTutorialFinishedAndSave()
        {
            IsWarTutorialFinished = true;
            SettingsSaves++;
        }

        public void SaveStoryProgress() => StorySaves++;

        public void TakeStoryProgress(StoryProgress progress)
        {
            // The manager must hand back the very progress object it got from CreateStory, not an
            // equal copy. With no chosen role, 0 trophies are recorded.
            Assert.Same(LastStory!.Progress, progress);
            TakenTrophies.Add(progress.GetPlayerSelectedRoleInfosByIndex(0)?.Trophy ?? 0);
        }

        public IWarCamera? MainCamera => null;

        public IWarMapObjsRoot? MapObjsRoot => null;

        public IWarFrameManagers FrameManagers => ShellImpl;

        public IWarShell Shell => ShellImpl;
    }

    private readonly Host host = new();

    public WarManagerTests()
    {
        // Loading comes before any manager is built, because CreateStory looks its story up in
        // StoryManager.
        StoryBattleFixture.Load();
        PlayerManager.MyId = PlayerManager.DEFAULT_MY_ID;
        WarManager.ResetInstance();
    }

    public void Dispose()
    {
        // A test may already have quit the battle; that is harmless, because a second QuitWar in
        // the final state is ignored.
        WarManager.Instance?.QuitWar();
        WarManager.Instance?.OnDestroy();
        WarManager.ResetInstance();
    }

    private static void Frame(Host host, WarManager wm, float dt = 0.05f)
    {
        host.ClockImpl.Advance(dt);
        wm.OnFrameUpdate();
    }

    /// <summary>
    /// Returns the state actually reached, so the caller has to assert it. After 400 frames of 0.05
    /// s, 20 seconds on the clock, it gives up instead of looping forever.
    /// </summary>
    private static FSMState RunUntil(Host host, WarManager wm, FSMState state, int maxFrames = 400)
    {
        for (int i = 0; i < maxFrames && wm.State != state; i++)
        {
            Frame(host, wm);
        }
        return wm.State;
    }

    [Fact]
    public void A_battle_walks_matching_loading_and_start_into_play_with_the_progress_of_the_loading_screen()
    {
        var wm = new WarManager(host);
        Assert.Equal(FSMState.MATCHING_OPPONENT, wm.State);
        Assert.Equal(0.1f, wm.loadingProgress, 4);
        Assert.Equal(4, wm.PlayerMgr!.PlayerCount);
        Assert.True(wm.IsActivedFormationAI);
        var progress = new List<float> { wm.loadingProgress };
        var states = new List<FSMState> { wm.State };
        for (int i = 0; i < 400 && wm.State != FSMState.WAR_PLAY; i++)
        {
            Frame(host, wm);
            // Only changes are recorded, so the number of frames spent at one value or in one
            // state does not affect the expected lists.
            if (progress[^1] != wm.loadingProgress)
            {
                progress.Add(wm.loadingProgress);
            }
            if (states[^1] != wm.State)
            {
                states.Add(wm.State);
            }
        }

        Assert.Equal(new[] { FSMState.MATCHING_OPPONENT, FSMState.WAR_LOAD_LEVEL, FSMState.WAR_READY, FSMState.WAR_WAIT_TO_START, FSMState.WAR_PLAY }, states);
        // Progress climbs from 0.1 to 0.6 in three equal parts of 0.5 / 3, passing about 0.267 and
        // 0.433, and then by 0.1 at a time up to 1.
        float[] expected = { 0.1f, 0.1f + 0.5f / 3, 0.1f + 1f / 3, 0.6f, 0.7f, 0.8f, 0.9f, 1f };
        Assert.Equal(expected.Length, progress.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], progress[i], 4);
        }
        Assert.True(wm.WarStarted);
        Assert.Same(wm.CurWarScene, WarScene.Current);
        Assert.True(FormationManager.Instance.FormationCount > 0);
        Assert.Equal(4, AltarManager.Instance.TotalAltars);

        for (int i = 0; i < 100; i++)
        {
            Frame(host, wm);
        }
        // The 100 frames above move the clock on by 5 seconds, which must be enough to reach tick
        // 19.
        Assert.True(TickManager.Instance.CurTick >= 19);
        Assert.Equal(PlayerWarResultType.NONE, wm.PlayerWarResult);
    }

    [Fact]
    public void A_result_stops_the_simulation_after_the_running_tick_and_a_win_pays_and_saves_the_rewards()
    {
        var wm = new WarManager(host);
        Assert.Equal(FSMState.WAR_PLAY, RunUntil(host, wm, FSMState.WAR_PLAY));
        for (int i = 0; i < 30; i++)
        {
            Frame(host, wm);
        }
        var selected = host.LastStory!.Progress.GetPlayerSelectedRoleInfosByIndex(0);
        int trophiesBefore = selected?.Trophy ?? 0;
        wm.SetWarResult(0);
        Frame(host, wm);
        Assert.Equal(FSMState.WAR_RESULT, wm.State);
        Assert.Equal(PlayerWarResultType.WIN, wm.PlayerWarResult);
        Assert.Equal(1, host.StorySaves);
        if (selected != null)
        {
            Assert.Equal(trophiesBefore + wm.GetWarRewards(0), selected.Trophy);
        }
        // Handed back once the players are set up, and again with the trophies before the save.
        Assert.Equal(new[] { trophiesBefore, trophiesBefore + wm.GetWarRewards(0) }, host.TakenTrophies);

        // Ten frames let the tick that was under way finish. The 50 frames after that, 2.5
        // seconds, must not start another one.
        for (int i = 0; i < 10; i++)
        {
            Frame(host, wm);
        }
        int tick = TickManager.Instance.CurTick;
        Assert.False(TickManager.Instance.IsCurTickProcessing);
        for (int i = 0; i < 50; i++)
        {
            Frame(host, wm);
        }
        Assert.Equal(tick, TickManager.Instance.CurTick);

        wm.QuitWar();
        Assert.Equal(FSMState.WAR_END, wm.State);
        Assert.Null(FormationManager.Instance.FormationsList);
        Assert.Null(WarScene.Current);
        Assert.Equal(1, host.SettingsSaves);
    }

    /// <summary>
    /// The first two rows place the default limit between 2 and 5 seconds; the third shows that
    /// raising it to 600 lets the same 5 seconds pass.
    /// </summary>
    [Theory]
    [InlineData(5f, WarManager.DEFAULT_MAX_SUSPENDTIME, true)]
    [InlineData(2f, WarManager.DEFAULT_MAX_SUSPENDTIME, false)]
    [InlineData(5f, 600f, false)]
    public void A_suspension_longer_than_the_scene_s_limit_abandons_the_battle(float seconds, float limit, bool ends)
    {
        var wm = new WarManager(host) { MAX_SUSPENDTIME = limit };
        Assert.False(wm.CheckIfTutorialBattle());
        Assert.Equal(FSMState.WAR_PLAY, RunUntil(host, wm, FSMState.WAR_PLAY));
        wm.OnApplicationPause(true);
        host.ClockImpl.Advance(seconds);
        wm.OnApplicationPause(false);
        Assert.Equal(ends ? FSMState.WAR_END : FSMState.WAR_PLAY, wm.State);
        // An abandoned battle gets no result, so it counts as neither a win nor a loss.
        Assert.Equal(PlayerWarResultType.NONE, wm.PlayerWarResult);
    }

    [Fact]
    public void A_retreat_while_matching_ends_the_battle_without_clearing_managers_that_were_never_reset()
    {
        var wm = new WarManager(host);
        wm.QuitWar();
        Assert.Equal(FSMState.WAR_END, wm.State);
        Assert.False(wm.isMgrsReset);
        Assert.True(host.IsWarTutorialFinished);
        Assert.True(host.ShellImpl.IsLoadingScreenShowing);
        // The shell holds the callback until someone calls it, so the test plays the end of the
        // loading screen by hand and then expects one load of the main scene.
        host.ShellImpl.PendingLoadingCallback!();
        Assert.Equal(1, host.ShellImpl.MainSceneLoads);
        // A second retreat in the final state is ignored.
        wm.QuitWar();
        Assert.Equal(1, host.SettingsSaves);
    }
}
