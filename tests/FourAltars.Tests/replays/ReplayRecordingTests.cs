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
/// </summary>
[Collection("Singletons")]
public sealed class ReplayRecordingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fouraltars-rec-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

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
            var rec = new GameBattleRecording(library, new FileDataAssetSource(RepoPaths.Assets), () => new DateTime(2026, 12, 26, 9, 30, 0, DateTimeKind.Utc));
            Action? before = b.War.frameDriver.AfterTaskPass;
            b.War.frameDriver.AfterTaskPass = () =>
            {
                before?.Invoke();
                rec.Observe(b.War);
            };
            b.AfterFrame = _ => rec.Observe(b.War);
            b.WalkToAtkSelect();
            b.RecallGroup(1);
            b.Frame();
            b.OrderAttack(FormationManager.Instance.GetFirstEnemyFormationForPlayer(b.Me)!);
            b.RunUntil(() => b.TutState == FSMState.DEPLOY_SECOND_ENEMY, 20000, "the end of the first fight");
            while (BattleTutorialCtrl.Instance != null)
            {
                if (b.TutState != FSMState.FINISHED_TUT)
                {
                    b.RunUntil(() => b.Panel(b.TutState).ActiveSelf, 30, "the panel of " + b.TutState);
                    b.ClickNext();
                }
                b.Frame();
            }
            b.RunFrames(600);
            ticks = TickManager.Instance.CurTick;
            path = rec.Path!;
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
        Assert.Contains(replay.Actions, a => a.ActionType == (int)FormationManager.FormActionType.DEPLOY_ROLE);
        Assert.Contains(replay.Actions, a => a.ActionType == (int)FormationManager.FormActionType.ATK);
        var play = Replay(path);
        Assert.True(play.Code == 0, play.Err);
        Assert.Equal(replay.TickCount / BattleReplay.HASH_INTERVAL, play.Out.Split('\n').Count(l => l.StartsWith("tick ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_recording_cut_by_a_crash_plays_to_its_last_checkpoint_with_the_uninterrupted_hashes()
    {
        BattleCatalogues.LoadAll(new FileDataAssetSource(RepoPaths.Assets));
        string path = Path.Combine(dir, "crash.farp");
        var straight = new List<string>();
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = 3, SeedIndex = 5, AllSidesByAI = true });
        try
        {
            var header = ReplaySetup.HeaderOf(battle, BattleCatalogues.GetDataVersion(new FileDataAssetSource(RepoPaths.Assets), battle.CurWarMap.Id), 1);
            var rec = new LiveReplayRecorder(path, header);
            while (battle.CurTick < 350 && battle.RunTick())
            {
                rec.BetweenFrames();
                if (battle.CurTick % 100 == 0)
                {
                    straight.Add($"tick {battle.CurTick} hash {StateHasher.ToHex(battle.ComputeStateHash())}");
                }
            }
            rec.Dispose();
        }
        finally
        {
            battle.End();
        }
        // What a kill in the middle of the next write leaves: part of a chunk.
        using (var f = new FileStream(path, FileMode.Append))
        {
            f.Write(new byte[] { 1, 200, 0, 0, 0, 9, 9 });
        }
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
}
