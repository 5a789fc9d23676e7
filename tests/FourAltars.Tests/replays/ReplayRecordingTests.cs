/*
 * Records battles with the live recorders, reads the files back and plays them again without a
 * window. The first test polls a recorder from the hooks of a guided battle, the second ticks a
 * headless battle by hand and damages the end of its file, and the third boots the whole game and
 * compares its statistics with those scanned from the replay. Battles live in process-wide
 * singletons such as WarManager.Instance and TickManager.Instance, so one has to be ended before
 * the next starts. The shared test collection keeps these tests from running in parallel with
 * others that use the same singletons.
 */
using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Desktop;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Shell;
using FourAltars.Tests.Tutorial;
using FourAltars.Tutorial;

namespace FourAltars.Tests.Replays;

/// <summary>
/// Battles are recorded as they are played: a battle of the game (the guided first one, whose setup
/// comes from the player's progress and whose deployments are actions) plays again headless to the
/// same checkpoint hashes, and a recording the game never closed still plays to its last checkpoint.
/// The statistics the result window shows of a battle are those its replay gives when read again.
/// </summary>
[Collection("Singletons")]
public sealed class ReplayRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test method, so a test finds only its own recordings
    /// and preferences here.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("fouraltars-rec-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Runs the replay verb in this process with string writers in place of the console, so the
    /// exit code and both outputs can be checked. The first test compares the number of printed
    /// hash lines with TickCount / HASH_INTERVAL, so the 100 here has to agree with that constant.
    /// </summary>
    private static (int Code, string Out, string Err) Replay(string path)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = CommandLine.Run(["replay", path, "--hash-every", "100", "--data", RepoPaths.Assets], o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void The_guided_first_battle_is_recorded_as_played_and_its_replay_reaches_every_checkpoint()
    {
        var library = new ReplayLibrary(dir);
        string path;
        int ticks;
        using (var b = new TutorialBattle())
        {
            // The fixed clock makes the start time stored in the header predictable; it is checked
            // against the same date below.
            var rec = new GameBattleRecording(library, new FileDataAssetSource(RepoPaths.Assets), () => new DateTime(2026, 12, 26, 9, 30, 0, DateTimeKind.Utc));
            // Assigning the hook replaces whatever is set on it, so the earlier callback is kept
            // and run first.
            Action? before = b.War.frameDriver.AfterTaskPass;
            b.War.frameDriver.AfterTaskPass = () =>
            {
                before?.Invoke();
                rec.Observe(b.War);
            };
            // The recorder is polled here as well as inside the frame driver, so it also sees the
            // battle as it stands once a frame is over.
            b.AfterFrame = _ => rec.Observe(b.War);
            b.WalkToAtkSelect();
            b.PlayFromAtkSelectToTheEnd();
            b.RunFrames(600);
            // The tick and the path are taken while the battle still stands; the end of the using
            // block disposes it, and the file is read only afterwards.
            ticks = TickManager.Instance.CurTick;
            path = rec.Path!;
            // Close needs the live battle, so it comes before the disposal. Closed this way the
            // recording ends as Left, which is checked below.
            rec.Close(b.War);
        }
        BattleReplay replay = BattleReplay.ReadFile(path);
        Assert.True(replay.Tutorial);
        Assert.NotNull(replay.Progress);
        Assert.Equal(ReplayEnding.Left, replay.Ending);
        Assert.Equal(new DateTime(2026, 12, 26, 9, 30, 0, DateTimeKind.Utc), DateTime.UnixEpoch.AddMilliseconds(replay.StartedUnixMs));
        Assert.Contains(replay.Camps, c => c.IsPlayer && c.PlayerId == 0 && c.RoleDataIds.Count > 0);
        // Left between two ticks it ends at the tick it stood at, in the middle of one at its last checkpoint.
        Assert.True(replay.TickCount == ticks || replay.TickCount == ticks / BattleReplay.HASH_INTERVAL * BattleReplay.HASH_INTERVAL,
            $"recorded to tick {replay.TickCount}, left at tick {ticks}");
        // Nobody gives orders in the headless replay, so the player's deployment and attack have
        // to be in the file as actions.
        Assert.Contains(replay.Actions, a => a.ActionType == (int)FormationManager.FormActionType.DEPLOY_ROLE);
        Assert.Contains(replay.Actions, a => a.ActionType == (int)FormationManager.FormActionType.ATK);
        var play = Replay(path);
        Assert.True(play.Code == 0, play.Err);
        // Counting the lines shows how far the replay came, which the exit code alone would not.
        // With an interval of 100, a recording of 1250 ticks must print 12 of them.
        Assert.Equal(replay.TickCount / BattleReplay.HASH_INTERVAL, play.Out.Split('\n').Count(l => l.StartsWith("tick ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_recording_cut_by_a_crash_plays_to_its_last_checkpoint_with_the_uninterrupted_hashes()
    {
        BattleCatalogues.LoadAll(new FileDataAssetSource(RepoPaths.Assets));
        string path = Path.Combine(dir, "crash.farp");
        // Hash lines of the uninterrupted battle, written in the runner's output format so that
        // the two can be compared as text.
        var straight = new List<string>();
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = 3, SeedIndex = 5, AllSidesByAI = true });
        try
        {
            var header = ReplaySetup.HeaderOf(battle, BattleCatalogues.GetDataVersion(new FileDataAssetSource(RepoPaths.Assets), battle.CurWarMap.Id), 1);
            var rec = new LiveReplayRecorder(path, header);
            // Stopping at 350 leaves fifty ticks after the checkpoint at 300, so the cut recording
            // has something to lose.
            while (battle.CurTick < 350 && battle.RunTick())
            {
                rec.BetweenFrames();
                if (battle.CurTick % 100 == 0)
                {
                    straight.Add($"tick {battle.CurTick} hash {StateHasher.ToHex(battle.ComputeStateHash())}");
                }
            }
            // Disposed without a call to Finish, so the file gets no ending, as when the process
            // dies.
            rec.Dispose();
        }
        finally
        {
            // The battle is ended even when an assertion fails, because another one is started
            // further down on the same singletons.
            battle.End();
        }
        // What a kill in the middle of the next write leaves: part of a chunk.
        using (var f = new FileStream(path, FileMode.Append))
        {
            f.Write(new byte[] { 1, 200, 0, 0, 0, 9, 9 });
        }
        // The strict reader rejects the whole file, while the prefix reader below keeps what is
        // good up to the last checkpoint: 300 of the 350 ticks played.
        Assert.Throws<DataFormatException>(() => BattleReplay.ReadFile(path));
        BattleReplay cut = BattleReplay.ReadPrefixFile(path);
        Assert.Equal(ReplayEnding.Cut, cut.Ending);
        Assert.Equal(300, cut.TickCount);
        Assert.NotNull(cut.CutReason);
        // The cut recording plays headless to its last checkpoint, reaching every recorded hash.
        HeadlessBattle again = HeadlessBattle.Start(ReplaySetup.OptionsOf(cut));
        try
        {
            again.PlayRecordedActions(cut.Actions);
            var lines = new StringWriter();
            // Two separate checks come out of this run. Mismatch compares the hashes with the
            // checkpoints stored in the file, and the printed lines are compared with the hashes
            // collected live, for ticks 100, 200 and 300.
            BattleRunReport report = BattleRunner.Run(again, cut.TickCount, 100, lines, new StopwatchWallClock(), cut.Checkpoints, expectedParts: cut.CheckpointParts);
            Assert.Null(report.Mismatch);
            Assert.Equal(300, again.CurTick);
            Assert.Equal(straight, lines.ToString().Split('\n').Where(l => l.StartsWith("tick ", StringComparison.Ordinal)).ToList());
        }
        finally
        {
            again.End();
        }
        // The replay verb checks whole recordings: it refuses the cut one, naming the file and the byte.
        var play = Replay(path);
        Assert.Equal(1, play.Code);
        Assert.Matches(@"crash\.farp: chunk #3, byte \d+: ", play.Err);
    }

    [Fact]
    public void The_result_windows_statistics_of_a_battle_are_those_its_replay_gives_read_again()
    {
        // Version 3, name "Tester", every tutorial step done.
        const string SETTINGS_DONE = "03-00-00-00-0C-00-00-00-54-00-65-00-73-00-74-00-65-00-72-00-00-00-05-01-01-01-01-01";
        // The log is process-wide, so the old one is kept and put back in the finally block.
        var oldLog = PlatformLog.Instance;
        PlatformLog.Instance = new RecordingLog();
        try
        {
            var store = new FilePreferenceStore(dir);
            // Stored before the app is created on this store, so the settings are there whenever
            // it first reads them.
            store.SetString("B_KEY", SETTINGS_DONE);
            var clock = new ManualClock { StartUtc = new DateTime(2026, 12, 26, 13, 0, 0, DateTimeKind.Utc) };
            var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(5), store, new FourAltars.Platform.UI.UIRoot(), new HeadlessGameWindow());
            // Plays frames of a sixtieth of a second until the condition holds, testing it before
            // each frame. Running out of frames is not an error here, so a timeout shows only in
            // the assertions that follow a call.
            void Run(int frames, Func<bool> until)
            {
                for (int i = 0; i < frames && !until(); i++)
                {
                    clock.Advance(1f / 60f);
                    app.Frame(new FourAltars.Platform.UI.UIInputFrame());
                }
            }
            // Calls the button's handler directly instead of sending pointer input, so the
            // visibility check is what keeps a hidden button from being pressed.
            void Click(string name)
            {
                var b = Assert.IsAssignableFrom<FourAltars.Platform.UI.UIButton>(app.UI.Root.Node.Find(name));
                Assert.True(b.ActiveInHierarchy, name + " is hidden");
                b.OnClick(app.UI.Root);
            }
            app.Boot();
            Run(240, () => app.CurrentScene is MainSceneController);
            // Level 5: four camps of the computer and the player fighting from the start.
            UGCInfos.StoryInfos story = UGCInfos.Instance.GetStoryInfosByStoryId(1);
            // Changed before the start button is pressed, so that the battle is set up from these
            // values.
            story.GetPlayerSelectedRoleInfosByIndex(0)!.Trophy = 70;
            story.ProcessLevel = 4;
            Click("StartBattleBtn");
            Run(3000, () => WarManager.Instance?.IsPlaying == true);
            WarManager war = Assert.IsType<WarManager>(WarManager.Instance);
            war.frameDriver.SetSpeedIndex(BattleFrameDriver.SPEEDS.Length - 1);
            // Ends at tick 600 or at an earlier result, whichever comes first; at top speed this
            // takes far fewer frames than the limit allows.
            Run(40000, () => TickManager.Instance.CurTick >= 600 || war.CheckIfHasWarResult());
            war.Retreat();
            Run(600, () => app.UI.Root.Node.Find("StatisticsBtn")?.ActiveInHierarchy == true);
            // The statistics object is held from here on, because the comparison runs after the
            // battle's scene has been left.
            BattleStatistics live = Assert.IsType<BattleStatistics>(war.Statistics);
            Click("StatisticsBtn");
            var table = Assert.IsType<FourAltars.UI.StatisticsTable>(app.UI.Root.Node.Find("TotalsTable"));
            Assert.True(table.ActiveInHierarchy);
            Click("HomeBtnObj");
            Run(600, () => app.CurrentScene is MainSceneController);

            // Listed only once the main scene is back, when the battle has been left; exactly one
            // recording may have come of it.
            ReplayEntry entry = Assert.Single(app.Replays!.List());
            BattleReplay replay = Assert.IsType<BattleReplay>(entry.Replay);
            Assert.Equal(ReplayEnding.Retreat, replay.Ending);
            ReplayTimeline again = ReplayTimeline.Scan(replay);
            BattleStatistics read = again.Statistics;
            // Guards the comparison below, which would pass without checking anything if there
            // were no samples.
            Assert.True(read.SampleTicks.Count > 100, $"{read.SampleTicks.Count} samples to tick {replay.TickCount}");
            Assert.Equal(live.Camps, read.Camps);
            Assert.Equal(replay.TickCount, read.LastTick);
            // The live battle may have sampled beyond the last recorded tick, so only its samples
            // up to that tick are compared.
            int n = live.SampleTicks.Count(t => t <= read.LastTick);
            Assert.Equal(read.SampleTicks, live.SampleTicks.Take(n));
            for (int i = 0; i < n; i++)
            {
                Assert.True(read.Samples[i].SequenceEqual(live.Samples[i]), $"at tick {read.SampleTicks[i]}: live {string.Join(", ", live.Samples[i])}, replay {string.Join(", ", read.Samples[i])}");
            }
            // At least one camp must have fired and lost troops, or the rows could agree merely by
            // being zero.
            Assert.Contains(read.Samples[^1], s => s.ShotsFired > 0 && s.TroopsLost > 0);
            // The page's table gives the battle's totals as the replay reads them (the battle stood still from the retreat on).
            Assert.Equal(read.Camps.Count, table.Cells.Count);
            // Column 6 holds the shots fired. The counts are turned to text with the invariant
            // culture, so the machine's locale does not matter.
            Assert.True(read.Current.Select(s => s.ShotsFired.ToString(System.Globalization.CultureInfo.InvariantCulture)).SequenceEqual(table.Cells.Select(c => c[6])),
                $"replay to tick {replay.TickCount} ({replay.Ending}), battle read to tick {live.LastTick}: shots {string.Join(" ", read.Current.Select(x => x.ShotsFired))} / {string.Join(" ", table.Cells.Select(c => c[6]))}");
        }
        finally
        {
            // These are process-wide and would carry the battle, its coroutines and the texts over
            // into the next test.
            PlatformLog.Instance = oldLog;
            WarManager.ResetInstance();
            MyCoroutineManager.Reset();
            FourAltars.Platform.UI.Localization.Clear();
        }
    }
}
