/*
 * Runs one battle from command-line flags and returns an exit code: 0 for success, 1 when the
 * data, the input layer or an output file fails, 2 for a bad command line. Run checks the flags
 * before it touches the assets, then loads the catalogues, starts a HeadlessBattle, hands it to
 * BattleRunner and builds the replay from the finished battle. A snapshot asked for with --save-at
 * is taken during that run, or just before it for tick 0. The battle must stay open until its
 * replay is built, because ending it clears the managers the replay is read from.
 */
using FourAltars.Battle.AI;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Data;
using FourAltars.Platform;

namespace FourAltars.Battle.Replay;

/// <summary>
/// simulate --level L --seed S --ticks N [--player P] [--skill K] [--hash-every K] [--replay FILE] [--data DIR]:
/// a headless battle of story level L, the computer camps driven by the formation AI at the given skill
/// and the player's camp by the formation AI too, by nobody or by the newcomer stand-in, printing its
/// state hash every K ticks, its result and its cost; optionally recorded as a replay file.
/// </summary>
public static class SimulateCommand
{
    /// <summary>
    /// The usage text spells this number out by hand, so a change here needs the same change there.
    /// </summary>
    public const int DEFAULT_HASH_EVERY = 500;

    public const string Usage =
        "usage: simulate --level L --seed S --ticks N [--player ai|idle|stand-in] [--skill easy|normal|hard]\n" +
        "                [--hash-every K] [--replay FILE] [--save-at T SNAPSHOT] [--data DIR]\n" +
        "       simulate --resume SNAPSHOT [--ticks N] [--hash-every K] [--data DIR]\n" +
        "  L story level index (0 and up), S seed index (0 and up), N ticks to run (1 and up),\n" +
        "  --player who plays the player's camp: the formation AI (default), nobody, or the newcomer stand-in\n" +
        "           (through the mouse input of the battle window, headless),\n" +
        "  --skill how the computer plays (default normal),\n" +
        "  K print the state hash every K ticks (default 500), FILE write the battle's replay there,\n" +
        "  T SNAPSHOT write the battle's snapshot after tick T to file SNAPSHOT and go on;\n" +
        "  --resume goes on from a snapshot (to the ticks the saving run meant to reach unless N is given),\n" +
        "  printing the lines the uninterrupted run prints after the snapshot's tick,\n" +
        "  DIR the assets folder (default: the assets/ folder next to the program or above the working folder)\n";

    /// <summary>Makes the newcomer stand-in for --player stand-in; none where the program has no input layer.</summary>
    public static Func<IInputPlayer>? StandInFactory;

    /// <summary>
    /// Names handed to the parser, without their dashes. --resume and --save-at are absent because
    /// Run deals with both before parsing; a new plain flag needs an entry here and a line in
    /// Usage.
    /// </summary>
    private static readonly string[] Flags = { "level", "seed", "ticks", "player", "skill", "hash-every", "replay", "data" };

    /// <param name="wallClock">Times the ticks for the cost line.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IWallClock wallClock)
    {
        // A resume is recognised anywhere in the arguments and takes over before parsing, so the
        // checks below do not apply to it.
        if (Array.IndexOf(args, "--resume") >= 0)
        {
            return ResumeCommand.Run(args, stdout, stderr, wallClock);
        }
        // Take hands back a new args, which is what Parse then reads. An empty error means
        // success, and a null result means no snapshot was asked for.
        SaveAtFlag? saveAt = SaveAtFlag.Take(args, out args, out string error);
        if (error.Length > 0)
        {
            return UsageError(stderr, error);
        }
        CommandFlags? flags = CommandFlags.Parse(args, Flags, out error);
        if (flags == null || flags.Positional.Count > 0)
        {
            return UsageError(stderr, flags == null ? error : $"unexpected argument \"{flags.Positional[0]}\"");
        }
        // The chain stops at the first flag that fails, so error still holds that flag's message.
        // The first three pass null instead of a default, while hash-every falls back to 500.
        if (!flags.TryGetInt("level", 0, null, out int level, out error)
            || !flags.TryGetInt("seed", 0, null, out int seed, out error)
            || !flags.TryGetInt("ticks", 1, null, out int ticks, out error)
            || !flags.TryGetInt("hash-every", 1, DEFAULT_HASH_EVERY, out int hashEvery, out error))
        {
            return UsageError(stderr, error);
        }
        if (!TryGetPlayer(flags.GetString("player"), out PlayerKind player))
        {
            return UsageError(stderr, $"--player \"{flags.GetString("player")}\": expected ai, idle or stand-in");
        }
        string? skillName = flags.GetString("skill");
        ComputerSkillLevel skill = ComputerSkillLevel.Normal;
        if (skillName != null && !ComputerSkill.TryParse(skillName, out skill))
        {
            return UsageError(stderr, $"--skill \"{skillName}\": expected easy, normal or hard");
        }
        // An empty file name is refused now rather than after the whole battle has run. Without
        // the flag the value is null, which does not match the pattern and passes.
        if (flags.GetString("replay") is string replayFlag && replayFlag.Trim().Length == 0)
        {
            return UsageError(stderr, "flag --replay wants a file name, got an empty one");
        }
        // OpenAssets has already written its reason to stderr when it returns null, so only the
        // exit code is left to give.
        IDataAssetSource? source = OpenAssets(flags.GetString("data"), stderr);
        if (source == null)
        {
            return 1;
        }
        IInputPlayer? input = null;
        if (player == PlayerKind.StandIn)
        {
            if (StandInFactory == null)
            {
                stderr.WriteLine("error: this program has no input layer for the stand-in");
                return 1;
            }
            input = StandInFactory();
        }
        HeadlessBattle battle;
        ulong dataVersion;
        // A dangling id found while the catalogues load arrives as a DataFormatException, so bad
        // content ends in one error line and exit code 1.
        try
        {
            BattleCatalogues.LoadAll(source);
            StoryData story = StoryManager.Instance.GetStoryDataByStoryId(Foundation.WarUtils.DEFAULT_STORY_ID);
            // The upper limit comes from the loaded story, so it cannot be checked with the other
            // flags. With 10 levels, 9 passes and 10 is refused as outside 0 to 9.
            int levels = HeadlessBattle.LevelCount(story);
            if (level >= levels)
            {
                return UsageError(stderr, $"flag --level wants a level of story {story.Id}, 0 to {levels - 1}, got {level}");
            }
            var options = new HeadlessBattleOptions
            {
                ProcessLevel = level,
                SeedIndex = seed,
                AllSidesByAI = player == PlayerKind.Ai,
                Skill = skill,
            };
            // Prepare gets the options before Start reads them, while Attach needs the battle that
            // Start returns.
            input?.Prepare(options);
            battle = HeadlessBattle.Start(options);
            input?.Attach(battle);
            // The version also covers the battle's map, whose id is known only once Start has
            // picked it.
            dataVersion = BattleCatalogues.GetDataVersion(source, battle.CurWarMap.Id);
        }
        catch (DataFormatException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            return 1;
        }
        catch (KeyNotFoundException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            return 1;
        }
        try
        {
            string? saveError = null;
            // The hook keeps the error message instead of returning it, so a failed write does not
            // cut the battle short.
            Action<HeadlessBattle>? afterTick = saveAt == null ? null : b =>
            {
                if (b.CurTick == saveAt.Tick)
                {
                    saveError = SaveSnapshot(b, dataVersion, ticks, saveAt.Path);
                }
            };
            // The first tick to complete is tick 1, so a hook run after ticks cannot meet tick 0.
            if (saveAt != null && saveAt.Tick == 0)
            {
                saveError = SaveSnapshot(battle, dataVersion, ticks, saveAt.Path);
            }
            BattleRunReport report = BattleRunner.Run(battle, ticks, hashEvery, stdout, wallClock, afterTick: afterTick);
            BattleRunner.PrintSummary(report, stdout);
            if (input != null)
            {
                stdout.WriteLine(input.Summary);
            }
            // Reported after the summary, so the battle's output is complete; returning here also
            // skips the replay.
            if (saveError != null)
            {
                stderr.WriteLine(saveError);
                return 1;
            }
            // The battle can stop before the hook's tick is reached, by being decided or by using
            // up --ticks: with --ticks 100 and --save-at 200 it ends at tick 100 at the latest. A
            // snapshot at the very last tick still counts as written.
            if (saveAt != null && saveAt.Tick > battle.CurTick)
            {
                stderr.WriteLine($"error: the battle stopped at tick {battle.CurTick}, before tick {saveAt.Tick}: no snapshot written");
                return 1;
            }
            string? replayPath = flags.GetString("replay");
            if (replayPath != null)
            {
                BattleReplay replay = ToReplay(battle, report, dataVersion);
                try
                {
                    replay.WriteFile(replayPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"error: {replayPath}: cannot write the replay: {e.Message}");
                    return 1;
                }
            }
            return 0;
        }
        finally
        {
            // Runs after success, early returns and exceptions alike. End also sets the local
            // player id back to its default, which Start may have changed.
            battle.End();
            input?.Detach();
        }
    }

    /// <summary>Null when written; otherwise the message saying why not.</summary>
    private static string? SaveSnapshot(HeadlessBattle battle, ulong dataVersion, int plannedTicks, string path)
    {
        try
        {
            // The planned tick count is stored along with the state, so that a resume without
            // --ticks knows how far to go.
            Snapshot.BattleSnapshot.Capture(battle, dataVersion, plannedTicks).WriteFile(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"error: {path}: cannot write the snapshot: {e.Message}";
        }
    }

    /// <summary>
    /// Call it before the battle is ended, since the tick and the applied actions are read from
    /// live managers. An undecided battle gets ResultTick 0.
    /// </summary>
    public static BattleReplay ToReplay(HeadlessBattle battle, BattleRunReport report, ulong dataVersion)
    {
        var replay = new BattleReplay
        {
            DataVersion = dataVersion,
            StoryId = battle.Options.StoryId,
            ProcessLevel = battle.Options.ProcessLevel,
            MapId = battle.CurWarMap.Id,
            SeedIndex = battle.Options.SeedIndex,
            AllSidesByAI = battle.Options.AllSidesByAI,
            FormationAIActive = battle.Options.FormationAIActive,
            Skill = battle.Options.Skill,
            TickCount = battle.CurTick,
            WinCampId = report.WinCampId,
            ResultTick = battle.CheckIfHasWarResult() ? battle.ResultTick : 0,
        };
        battle.CopyAppliedActions(replay.Actions);
        replay.Checkpoints.AddRange(report.Checkpoints);
        replay.CheckpointParts.AddRange(report.CheckpointParts);
        return replay;
    }

    /// <summary>The assets folder given or found; null (reported) when there is none.</summary>
    public static IDataAssetSource? OpenAssets(string? dir, TextWriter stderr)
    {
        // A folder that was given is never swapped for the default one, even when it turns out to
        // be wrong.
        string? root = dir ?? FileDataAssetSource.FindDefaultRoot();
        if (root == null)
        {
            stderr.WriteLine("error: no assets folder with DB/ found next to the program or above the working folder; pass --data DIR");
            return null;
        }
        // For a root named game this looks for game/DB. Just the folder's presence is tested; its
        // contents are read when the catalogues load.
        if (!Directory.Exists(Path.Combine(root, "DB")))
        {
            stderr.WriteLine($"error: {root}: not an assets folder (it has no DB/ folder)");
            return null;
        }
        return new FileDataAssetSource(root);
    }

    /// <summary>Who plays the player's camp.</summary>
    public enum PlayerKind
    {
        Ai,
        Idle,
        StandIn,
    }

    /// <summary>
    /// Names must match exactly, case included, and a missing name counts as ai. On failure kind is
    /// still set to Ai, because an out parameter needs a value, so callers must go by the return
    /// value.
    /// </summary>
    public static bool TryGetPlayer(string? name, out PlayerKind kind)
    {
        switch (name)
        {
            case null or "ai":
                kind = PlayerKind.Ai;
                return true;
            case "idle":
                kind = PlayerKind.Idle;
                return true;
            case "stand-in":
                kind = PlayerKind.StandIn;
                return true;
            default:
                kind = PlayerKind.Ai;
                return false;
        }
    }

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    internal static int UsageError(TextWriter stderr, string error)
    {
        stderr.WriteLine($"simulate: {error}");
        stderr.Write(Usage);
        return 2;
    }
}
