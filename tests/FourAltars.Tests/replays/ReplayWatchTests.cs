/*
 * Seeks through recorded battles, plays them on and takes them over, comparing the outcome with
 * hashes or timelines obtained another way. Record plays a battle from a fixed seed and returns
 * the recording together with the hash after each tick, which is the truth the seeks are held to.
 * A ReplayWatch runs on the process-wide battle singletons that BattleStateHash.Compute and
 * TickManager.Instance read, so it is ended in a finally block before another battle is played.
 * The take-over tests order a move through OrderAMoveAndPlayFast, end the watch and then read the
 * child recording, which has to play again by itself.
 */
using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Desktop;
using FourAltars.Platform;
using FourAltars.Shell;

namespace FourAltars.Tests.Replays;

/// <summary>
/// Watching a replay: wherever it is sought to, forward or back, and however the frames between fall,
/// the state at a tick is the state the uninterrupted battle has at that tick; after Take command the
/// battle goes on live and its recording names its parent and plays again to its own checkpoints.
/// </summary>
[Collection("Singletons")]
public sealed class ReplayWatchTests : IDisposable
{
    /// <summary>
    /// Recordings go here directly, while the libraries use a subdirectory, so a library lists the
    /// child recordings and not the parent.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("fouraltars-watch-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Level 3 from seed 1, the computer on every side; the hash after each tick.</summary>
    private (BattleReplay Replay, string Path, Dictionary<int, ulong> Hashes) Record(int ticks, bool allAI = true)
    {
        var assets = new FileDataAssetSource(RepoPaths.Assets);
        BattleCatalogues.LoadAll(assets);
        string path = Path.Combine(dir, allAI ? "watched.farp" : "played.farp");
        var hashes = new Dictionary<int, ulong>();
        // With allAI false the recording has a player's seat, which TakeCommand can resume without
        // being told which one to take.
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = 3, SeedIndex = 1, AllSidesByAI = allAI });
        try
        {
            var rec = new LiveReplayRecorder(path, ReplaySetup.HeaderOf(battle, BattleCatalogues.GetDataVersion(assets, battle.CurWarMap.Id), 1));
            // A battle decided early ends the loop before the wanted tick. The hashes then stop
            // there too, and a test that looks up a later tick fails on the missing key.
            while (battle.CurTick < ticks && battle.RunTick())
            {
                rec.BetweenFrames();
                // Keyed by the tick just completed, so the first entry is tick 1 and there is none
                // for tick 0.
                hashes[battle.CurTick] = battle.ComputeStateHash();
            }
            // The ending has to be written before ReadFile, which accepts only complete
            // recordings.
            rec.Finish(battle.winCampId, battle.ResultTick, ReplayEnding.Played);
        }
        finally
        {
            battle.End();
        }
        // The recording is read back from disk, so the tests work on what was really stored and
        // not on the recorder's memory.
        return (BattleReplay.ReadFile(path), path, hashes);
    }

    [Fact]
    public void A_seek_forward_or_back_and_play_from_there_gives_the_hashes_of_the_battle_played_straight()
    {
        var (replay, path, straight) = Record(700);
        // No timeline or keyframes are passed in, so this watch has to build its keyframes itself
        // while it seeks.
        var watch = new ReplayWatch(replay, path, new NullWarShell(), null);
        watch.Start();
        try
        {
            // The keyframes are taken as the seeks go forward: 450 takes those to 400, 120 restores 100,
            // 699 restores 400 and takes 500 and 600, 3 sets the battle up again and 300 restores 200.
            foreach (int tick in new[] { 450, 120, 121, 699, 3, 300 })
            {
                watch.Seek(tick);
                Assert.Equal(tick, ReplayWatch.CompletedTick);
                // A seek has to stop between two ticks, since the recorded hashes were taken there
                // and the state inside a tick cannot be compared with them.
                Assert.False(TickManager.Instance.IsCurTickProcessing);
                Assert.True(straight[tick] == BattleStateHash.Compute(), $"after a seek to tick {tick}");
            }
            // A keyframe that did not restore would have been dropped.
            Assert.Equal([100, 200, 300, 400, 500, 600], watch.Keyframes.Ticks);
            // Played on from 300 in uneven frames at several speeds, then stepped a tick at a time.
            var sizes = new[] { 0.016f, 0.05f, 0.2f, 0.033f };
            int frame = 0;
            // Starts at 300, where the last seek stopped, so that tick is not checked a second
            // time.
            int lastChecked = 300;
            foreach (int speed in new[] { 0, 2, 6, 4 })
            {
                // The numbers are indices into ReplayWatch.SPEEDS, not factors.
                watch.SetSpeedIndex(speed);
                for (int i = 0; i < 40; i++)
                {
                    watch.Update(sizes[frame++ % sizes.Length]);
                    // An update may stop inside a tick or complete none, and then there is nothing
                    // to compare. When it completes several, only the last one is checked.
                    if (!TickManager.Instance.IsCurTickProcessing && ReplayWatch.CompletedTick != lastChecked)
                    {
                        lastChecked = ReplayWatch.CompletedTick;
                        Assert.True(straight[lastChecked] == BattleStateHash.Compute(), $"playing on, at tick {lastChecked}");
                    }
                }
            }
            // Makes sure the loop really played on, by more than a hundred ticks from 300;
            // otherwise it might have checked next to nothing.
            Assert.True(lastChecked > 400, $"played on to tick {lastChecked}");
            // Stepping is checked by count as well as by state: two steps from 650 must complete
            // exactly tick 652.
            watch.Seek(650);
            watch.StepTick();
            watch.StepTick();
            Assert.Equal(652, ReplayWatch.CompletedTick);
            Assert.Equal(straight[652], BattleStateHash.Compute());
            watch.Seek(replay.TickCount);
            watch.IsPaused = false;
            // A whole second of unpaused time at the end of the recording must not carry the
            // battle past its last tick.
            watch.Update(1f);
            Assert.True(watch.IsAtEnd);
            Assert.Equal(replay.TickCount, ReplayWatch.CompletedTick);
        }
        finally
        {
            // Releases the battle singletons even after a failed assertion, so that the next test
            // can set up its own battle.
            watch.End();
        }
    }

    /// <summary>
    /// After Take command: the first formation of <paramref name="player"/> is ordered to the cell (at, at), then
    /// the battle plays at the top speed to <paramref name="toTick"/>; the formation ordered.
    /// </summary>
    private static int OrderAMoveAndPlayFast(ReplayWatch watch, int player, int at, int toTick, int maxUpdates)
    {
        // Takes the first formation that has not ended and throws if the player has none. The list
        // is copied to an array before it is searched.
        Formation mine = FormationManager.Instance.FormationsList!.ToArray().First(f => !f.IsEnd && f.PlayerId == player);
        FormationManager.Instance.RegisterFormAction(new FormationManager.FormAction(mine.Id, FormationManager.FormActionType.MOVE,
            FourAltars.Foundation.WarUtils.FORMATION_ACTION_MOVE_POS_FACTOR * at + at));
        // The top speed fits more ticks into each update and so keeps the number of updates low.
        watch.SetSpeedIndex(ReplayWatch.SPEEDS.Length - 1);
        // Stops at the wanted tick, at the battle's end or after maxUpdates, and does not report
        // which. One update can complete several ticks, so the battle may stand beyond toTick
        // afterwards.
        for (int i = 0; i < maxUpdates && ReplayWatch.CompletedTick < toTick && !watch.IsAtEnd; i++)
        {
            watch.Update(0.1f);
        }
        // The callers look for this id among the recorded actions to prove that the order reached
        // the file.
        return mine.Id;
    }

    [Fact]
    public void Take_command_goes_on_live_and_records_a_replay_naming_its_parent_that_plays_again()
    {
        var (replay, path, straight) = Record(400, allAI: false);
        var library = new ReplayLibrary(Path.Combine(dir, "replays"));
        var watch = new ReplayWatch(replay, path, new NullWarShell(), null);
        watch.Start();
        string child;
        int ordered;
        try
        {
            // Tick 120 lies between two checkpoints, so the one at 100 belongs to the parent's
            // part and those after it to the new battle.
            watch.Seek(120);
            Assert.True(watch.TakeCommand(library, replay.DataVersion, new DateTime(2026, 12, 26, 11, 0, 0, DateTimeKind.Utc)));
            ordered = OrderAMoveAndPlayFast(watch, 0, 20, 400, 2000);
            // Taken while the watch is still open; the file itself is read only after End has
            // finished it.
            child = watch.TakeOverPath!;
        }
        finally
        {
            watch.End();
        }
        BattleReplay taken = BattleReplay.ReadFile(child);
        // The parent is named by file name alone, without its directory.
        Assert.Equal((Path.GetFileName(path), 120), (taken.Parent, taken.ParentTick));
        // Decided, or left where it stood when the watch closed at tick 400.
        Assert.True(taken.Ending == ReplayEnding.Played ? taken.WinCampId >= 0 && taken.ResultTick == taken.TickCount
            : taken.Ending == ReplayEnding.Left && taken.TickCount >= 400, $"{taken.Ending} at tick {taken.TickCount}");
        Assert.True(taken.TickCount > 150, $"recorded to tick {taken.TickCount}");
        // The child also holds the part before the take-over, so it can be played from the start
        // without its parent. Its checkpoint at tick 100 must be the parent's own.
        Assert.Equal(replay.Checkpoints.Where(c => c.Tick <= 100), taken.Checkpoints.Where(c => c.Tick <= 100));
        Assert.Contains(taken.Actions, a => a.Tick > 120 && a.SourceId == ordered && a.ActionType == (int)FormationManager.FormActionType.MOVE);
        Assert.Single(library.List(), e => e.Path == child && e.IsReadable);
        var o = new StringWriter();
        var e = new StringWriter();
        // Plays the child from its first tick and fails at any of its checkpoints that is not met,
        // so the live part is covered too.
        Assert.True(CommandLine.Run(["replay", child, "--data", RepoPaths.Assets], o, e) == 0, e.ToString());
    }

    [Fact]
    public void Seeks_from_the_keyframes_of_the_timelines_scan_reach_the_straight_hashes()
    {
        var (replay, path, straight) = Record(700);
        // Filled by the scan and then handed to the watch, so even the first seek, to 650, finds a
        // keyframe to start from.
        var keyframes = new ReplayKeyframes(replay);
        ReplayTimeline timeline = ReplayTimeline.Scan(replay, keyframes);
        // The scan runs to the end and therefore takes one at 700 too, unlike the seeks that stop
        // at 699 in the test above.
        Assert.Equal([100, 200, 300, 400, 500, 600, 700], keyframes.Ticks);
        // Seven keyframes of at least 1000 bytes each and at most the snapshot limit each. The
        // cast to long keeps the upper product from overflowing an int.
        Assert.InRange(keyframes.Bytes, 7 * 1000, 7 * (long)BattleSnapshot.MAX_STATE_BYTES);
        var watch = new ReplayWatch(replay, path, new NullWarShell(), null, timeline, keyframes);
        watch.Start();
        try
        {
            // Covers landing exactly on a keyframe (100 and 700), just before and just after one
            // (699 and 401), and before the first one (0).
            foreach (int tick in new[] { 650, 100, 699, 250, 700, 0, 401 })
            {
                watch.Seek(tick);
                Assert.Equal(tick, ReplayWatch.CompletedTick);
                // No hash was recorded for tick 0, so there only the completed tick is checked.
                Assert.True(tick == 0 || straight[tick] == BattleStateHash.Compute(), $"after a seek to tick {tick}");
            }
            // Still the seven of the scan: the seeks neither dropped one that failed to restore
            // nor added one.
            Assert.Equal(7, keyframes.Count);
        }
        finally
        {
            watch.End();
        }
    }

    [Fact]
    public void The_altar_cards_follow_the_altars_of_the_battle_each_seek_sets_up()
    {
        var (replay, path, _) = Record(700);
        ReplayTimeline timeline = ReplayTimeline.Scan(replay);
        // Needs an altar captured within these 700 ticks; First throws if there was none.
        TimelineMark taken = timeline.Marks.First(m => m.Kind == TimelineMarkKind.AltarCaptured);
        var watch = new ReplayWatch(replay, path, new NullWarShell(), null);
        watch.Start();
        try
        {
            // Created once, before the seeks. A seek can set the battle up again with new altar
            // objects, so the card has to look its altar up by index and not hold on to an old
            // one.
            var card = new FourAltars.UI.WarAltarIconCtrl(taken.Altar);
            foreach (int tick in new[] { 600, 5, taken.Tick + 1, taken.Tick })
            {
                watch.Seek(tick);
                card.FrameUpdate(0.016f);
                FourAltars.Battle.Altars.Altar altar = FourAltars.Battle.Altars.AltarManager.Instance.GetAltarByIndex(taken.Altar);
                Assert.Same(altar, card.altar);
                Assert.Equal(FourAltars.UI.HudColors.Of(altar.PlayerId), card.FlagCloth.Color);
            }
            // The loop ends on the tick of the capture itself, where the altar must already belong
            // to the camp named in the mark.
            Assert.Equal(taken.CampId, FourAltars.Battle.Altars.AltarManager.Instance.GetAltarByIndex(taken.Altar).CampId);
        }
        finally
        {
            watch.End();
        }
    }

    /// <summary>What a timeline holds: its marks, sample ticks, samples and the counts where it stands.</summary>
    private static string Describe(ReplayTimeline t) =>
        string.Join(" ", t.Marks) + " | " + string.Join(" ", t.Statistics.SampleTicks) + " | "
        + string.Join(" ", t.Statistics.Samples.Select(row => string.Join(",", row))) + " | " + string.Join(",", t.Statistics.Current)
        + " | to " + t.TickCount;

    [Fact]
    public void After_Take_command_the_timeline_holds_what_the_new_battle_went_through_and_nothing_of_the_replays_later_ticks()
    {
        // Played far beyond the take-over tick, so the timeline holds later marks that must
        // disappear. The assertion below checks that there are some.
        var (replay, path, _) = Record(900, allAI: false);
        var library = new ReplayLibrary(Path.Combine(dir, "replays"));
        var keyframes = new ReplayKeyframes(replay);
        ReplayTimeline timeline = ReplayTimeline.Scan(replay, keyframes);
        const int at = 250;
        Assert.Contains(timeline.Marks, m => m.Tick > at + 20);
        var watch = new ReplayWatch(replay, path, new NullWarShell(), null, timeline, keyframes);
        watch.Start();
        string child;
        int played;
        try
        {
            watch.Seek(at);
            Assert.True(watch.TakeCommand(library, replay.DataVersion, new DateTime(2026, 12, 26, 13, 0, 0, DateTimeKind.Utc)));
            // The watch cuts the very timeline object it was given, so this variable shows the
            // change without being read again.
            Assert.DoesNotContain(timeline.Marks, m => m.Tick > at);
            Assert.Equal(at, timeline.Statistics.SampleTicks[^1]);
            OrderAMoveAndPlayFast(watch, 0, 30, 700, 3000);
            played = ReplayWatch.CompletedTick;
            Assert.True(played >= 700 || watch.IsAtEnd, $"played to tick {played}");
            // From the take-over on the timeline grows with the live battle, and its end has to
            // keep up with the last completed tick.
            Assert.Equal(played, timeline.TickCount);
            Assert.Equal(played, timeline.Statistics.LastTick);
            child = watch.TakeOverPath!;
        }
        finally
        {
            watch.End();
        }
        // Read again from the new battle's own recording, start to end, the same marks and figures.
        BattleReplay taken = BattleReplay.ReadFile(child);
        // Scanned without keyframes or the old timeline, so the comparison rests on the child
        // recording alone.
        ReplayTimeline again = ReplayTimeline.Scan(taken);
        Assert.Equal(taken.TickCount, timeline.TickCount);
        Assert.Contains(again.Marks, m => m.Tick > at);
        Assert.Equal(Describe(again), Describe(timeline));
    }

    [Theory]
    [InlineData(0, 150)]
    [InlineData(2, 233)]
    public void In_a_battle_of_computers_the_chosen_seat_takes_orders_and_its_recording_plays_again_to_its_checkpoints(int seat, int at)
    {
        var (replay, path, _) = Record(600);
        // Confirms that the seat of this row exists in the battle before anything is tried with
        // it.
        Assert.Contains(replay.Camps, c => c.PlayerId == seat);
        var library = new ReplayLibrary(Path.Combine(dir, "replays"));
        var watch = new ReplayWatch(replay, path, new NullWarShell(), null);
        watch.Start();
        string child;
        int ordered;
        try
        {
            watch.Seek(at);
            // A battle of computers has no recorded player: a seat must be chosen, and one of its players.
            Assert.False(watch.TakeCommand(library, replay.DataVersion, DateTime.UnixEpoch));
            // 9 is no player of this battle. A refusal must leave the watch as it was, because the
            // next call takes the seat at the same tick.
            Assert.False(watch.TakeCommand(library, replay.DataVersion, DateTime.UnixEpoch, 9));
            Assert.True(watch.TakeCommand(library, replay.DataVersion, new DateTime(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc), seat));
            // The local player becomes the chosen seat, so the orders given from now on are that
            // player's.
            Assert.Equal(seat, FourAltars.Battle.Players.PlayerManager.MyId);
            ordered = OrderAMoveAndPlayFast(watch, seat, 25, 500, 3000);
            child = watch.TakeOverPath!;
        }
        finally
        {
            watch.End();
        }
        // The tolerant reader goes first because its cut reason and checkpoint list explain a
        // broken file; ReadFile would only throw.
        BattleReplay cut = BattleReplay.ReadPrefixFile(child);
        Assert.True(cut.CutReason == null, $"{cut.CutReason}; checkpoints {string.Join(" ", cut.Checkpoints.Select(c => c.Tick))}, to tick {cut.TickCount}");
        BattleReplay taken = BattleReplay.ReadFile(child);
        Assert.Equal((Path.GetFileName(path), at, seat, at), (taken.Parent, taken.ParentTick, taken.SeatPlayerId, taken.SeatFromTick));
        // The flag stays set although a seat was taken, since the computer played every side up to
        // that tick. SeatFromTick tells when that changed.
        Assert.True(taken.AllSidesByAI);
        Assert.Equal(seat, Assert.Single(taken.Camps, c => c.IsPlayer).PlayerId);
        Assert.Contains(taken.Actions, a => a.Tick > at && a.SourceId == ordered && a.ActionType == (int)FormationManager.FormActionType.MOVE);
        // With fewer checkpoints after the take-over, the replay below would hardly test the part
        // played by hand. Taken at 233, those at 300 and 400 already suffice.
        Assert.True(taken.Checkpoints.Count(c => c.Tick > at) >= 2, $"recorded to tick {taken.TickCount}");
        // Played again from the start, the seat changes hands at the same tick: every checkpoint's hash is met.
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.True(CommandLine.Run(["replay", child, "--data", RepoPaths.Assets], o, e) == 0, e.ToString() + o);
        // Its watch offers no other seat, and Take command again only once the seat was taken.
        var again = new ReplayWatch(taken, child, new NullWarShell(), null);
        again.Start();
        try
        {
            Assert.Empty(again.Seats);
            // One tick before the take-over the seat is still the computer's, so command cannot be
            // taken there.
            again.Seek(at - 1);
            Assert.False(again.CanTakeCommand);
            again.Seek(at + 10);
            Assert.True(again.CanTakeCommand);
            Assert.Equal(seat, FourAltars.Battle.Players.PlayerManager.MyId);
        }
        finally
        {
            again.End();
        }
    }
}
