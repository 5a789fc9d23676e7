/*
 * Builds the simulate command and runs it in one of two forms. Create declares the flags, and its
 * action sends control to Resume when a snapshot is named and to Run otherwise. Both open the
 * assets, load the catalogues, obtain a battle, drive it through BattleRunner, print the report
 * and end the battle in a finally block. Run can also attach an input player, save a snapshot on
 * the way and record a replay afterwards. The catalogues have to be loaded before a story is
 * looked up or a battle is started or restored.
 */
using System.CommandLine;
using System.Globalization;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.Verbs;
using FourAltars.StandIn;

namespace FourAltars.Desktop.Verbs;

/// <summary>
/// simulate: a headless battle of a story level, the computer camps driven by the formation AI at the
/// given skill and the player's camp by the formation AI too, by nobody or by the newcomer stand-in,
/// printing its state hash every K ticks, its result and its cost; optionally recorded as a replay file
/// and saved as a snapshot after a tick. With --resume it goes on from such a snapshot instead.
/// </summary>
public static class SimulateVerb
{
    public const int DEFAULT_HASH_EVERY = 500;

    public static Option<int> HashEveryFlag() =>
        VerbOptions.WholeNumber("--hash-every", "K", "print \"tick T hash H\" every K ticks", 1, defaultValue: DEFAULT_HASH_EVERY);

    public static Option<string> DataFlag() =>
        VerbOptions.Path("--data", "DIR", "the assets folder (default: the assets/ folder next to the program or above the working folder)");

    /// <summary>
    /// The options are locals captured by the action, which reads their values only when the verb
    /// is invoked. The wall clock is merely passed on to BattleRunner.Run.
    /// </summary>
    public static Command Create(IWallClock wallClock)
    {
        var verb = new Command("simulate", "a headless battle, the computer camps driven by the formation AI: prints \"tick <t> hash <h>\" every K ticks, "
            + "then \"result winner=<camp or none> tick=<t> hash=<h>\" and \"cost us_per_tick=<us> bytes_per_tick=<bytes> troops=<most alive>\"");
        // Level, seed and ticks are required unless --resume is given, which takes the battle from its snapshot.
        var level = LevelFlag.Create("the story level");
        var seed = VerbOptions.WholeNumber("--seed", "S", "the seed index", 0);
        var ticks = VerbOptions.WholeNumber("--ticks", "N", "ticks to run (with --resume: to the ticks the saving run meant to reach unless given)", 1);
        var player = PlayerFlag.Create("who plays the player's camp: the formation AI (ai, the default), nobody (idle) "
            + "or the newcomer stand-in through the battle window's mouse input, headless (stand-in); it prints a line on what it did after the result");
        var skill = PlayerFlag.Skill();
        var hashEvery = HashEveryFlag();
        var replay = VerbOptions.Path("--replay", "FILE", "write the battle's replay there");
        var saveAt = SaveAtFlag();
        var resume = VerbOptions.Path("--resume", "SNAPSHOT", "go on from a snapshot written by --save-at, printing the lines the uninterrupted run prints after its tick");
        var data = DataFlag();
        verb.Options.Add(level);
        verb.Options.Add(seed);
        verb.Options.Add(ticks);
        verb.Options.Add(player);
        verb.Options.Add(skill);
        verb.Options.Add(hashEvery);
        verb.Options.Add(replay);
        verb.Options.Add(saveAt);
        verb.Options.Add(resume);
        verb.Options.Add(data);
        // --ticks, --hash-every and --data are missing from the refused flags because Resume takes
        // them too; the refused ones describe a battle that the snapshot already fixes. A new flag
        // that only Run reads belongs in refusedWith.
        VerbForm.Add(verb, resume, requiredWithout: [level, seed, ticks], refusedWith: [level, seed, player, skill, replay, saveAt]);
        verb.SetAction(r =>
        {
            if (r.GetValue(resume) is string snapshot)
            {
                // A tick count of 0 tells Resume that --ticks was not given, so it falls back to
                // the end planned by the saving run.
                return Resume(snapshot, r.GetResult(ticks) != null ? r.GetValue(ticks) : 0, r.GetValue(hashEvery), r.GetValue(data),
                    r.InvocationConfiguration.Output, r.InvocationConfiguration.Error, wallClock);
            }
            var options = new HeadlessBattleOptions
            {
                ProcessLevel = LevelFlag.ToProcessLevel(r.GetValue(level)),
                SeedIndex = r.GetValue(seed),
                AllSidesByAI = PlayerFlag.Parse(r.GetValue(player)) == PlayerFlag.Kind.Ai,
                Skill = PlayerFlag.ParseSkill(r.GetValue(skill)!),
            };
            IInputPlayer? input = PlayerFlag.Parse(r.GetValue(player)) == PlayerFlag.Kind.StandIn ? new StandInBattle() : null;
            string[]? save = r.GetResult(saveAt) != null ? r.GetValue(saveAt) : null;
            // The parse cannot fail here, since the validator of --save-at has already accepted
            // the same text as a whole number. For example, "--save-at 300 a.snap" becomes
            // SavePoint(300, "a.snap").
            SavePoint? savePoint = save == null ? null : new SavePoint(int.Parse(save[0], CultureInfo.InvariantCulture), save[1]);
            return Run(options, input, r.GetValue(ticks), r.GetValue(hashEvery), r.GetValue(replay), savePoint, r.GetValue(data),
                r.InvocationConfiguration.Output, r.InvocationConfiguration.Error, wallClock);
        });
        return verb;
    }

    /// <summary>--save-at T FILE, the one flag with two values: the tick after which the snapshot is written, and where.</summary>
    private static Option<string[]> SaveAtFlag()
    {
        var option = new Option<string[]>("--save-at")
        {
            HelpName = "T FILE",
            Description = "write the battle's snapshot after tick T to FILE and go on",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        option.Validators.Add(r =>
        {
            // A wrong number of values is left to the arity of exactly two; returning here keeps
            // the indexing below within the tokens.
            if (r.Tokens.Count != 2)
            {
                return;
            }
            string tick = r.Tokens[0].Value;
            string file = r.Tokens[1].Value;
            // NumberStyles.None admits digits alone, so "-1", "+5" and " 5" are refused, as is
            // 2147483648, which overflows an int. Tick 0 is allowed.
            if (!int.TryParse(tick, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                r.AddError($"--save-at wants a tick of at least 0 and a file, got \"{tick}\"");
            }
            else if (file.Trim().Length == 0)
            {
                r.AddError("--save-at wants a file name, got an empty one");
            }
            else if (file.StartsWith("--", StringComparison.Ordinal))
            {
                // A second value starting with two dashes is taken for a flag typed where the file
                // should be. A file really named that way can still be given with its folder, as
                // in "./--x".
                r.AddError($"--save-at wants a tick and a file, got the flag \"{file}\" for the file");
            }
        });
        return option;
    }

    /// <summary>
    /// Tick 0 means the battle as it stands before its first tick; Run saves that case separately.
    /// </summary>
    private sealed record SavePoint(int Tick, string Path);

    /// <summary>
    /// Returns EXIT_OK only when the battle has run and each requested file was written. The result
    /// goes to stdout even if a file fails, with the reason on stderr.
    /// </summary>
    private static int Run(HeadlessBattleOptions options, IInputPlayer? input, int ticks, int hashEvery, string? replayPath, SavePoint? saveAt, string? dataDir,
        TextWriter stdout, TextWriter stderr, IWallClock wallClock)
    {
        IDataAssetSource? source = AssetsFolder.Open(dataDir, stderr);
        if (source == null)
        {
            return VerbLine.EXIT_FAILURE;
        }
        HeadlessBattle battle;
        ulong dataVersion;
        try
        {
            BattleCatalogues.LoadAll(source);
            StoryData story = StoryManager.Instance.GetStoryDataByStoryId(WarUtils.DEFAULT_STORY_ID);
            int levels = HeadlessBattle.LevelCount(story);
            // ProcessLevel counts from 0 while the user counts from 1. With 12 levels, 0 to 11
            // pass and 12 is refused, with a message offering 1 to 12. The check waits until here
            // because the number of levels comes from the loaded story.
            if (options.ProcessLevel >= levels)
            {
                throw new UsageException($"--level wants a level of story {story.Id}, 1 to {levels}, got {LevelFlag.ToShown(options.ProcessLevel)}");
            }
            // The input player sees the options before the battle is made from them, and the
            // battle itself only once it has started. It is null for ai and idle.
            input?.Prepare(options);
            battle = HeadlessBattle.Start(options);
            input?.Attach(battle);
            // The data version depends on the map, which is known only from the started battle. It
            // is stored in the snapshot and the replay, and Resume compares it with the assets it
            // finds.
            dataVersion = BattleCatalogues.GetDataVersion(source, battle.CurWarMap.Id);
        }
        catch (Exception e) when (e is DataFormatException or KeyNotFoundException)
        {
            stderr.WriteLine($"error: {e.Message}");
            return VerbLine.EXIT_FAILURE;
        }
        try
        {
            // Set from inside the tick callback and examined after the run, so a failed save
            // neither stops the battle nor cuts its output short.
            string? saveError = null;
            Action<HeadlessBattle>? afterTick = saveAt == null ? null : b =>
            {
                if (b.CurTick == saveAt.Tick)
                {
                    saveError = SaveSnapshot(b, dataVersion, ticks, saveAt.Path);
                }
            };
            // The callback runs after a tick, too late for the state at tick 0, so that snapshot
            // is written before the run begins.
            if (saveAt is { Tick: 0 })
            {
                saveError = SaveSnapshot(battle, dataVersion, ticks, saveAt.Path);
            }
            BattleRunReport report = BattleRunner.Run(battle, ticks, hashEvery, stdout, wallClock, afterTick: afterTick);
            RunReportLines.Print(report, stdout);
            if (input != null)
            {
                stdout.WriteLine(input.Summary);
            }
            // Checked after the report has been printed and before the replay, so a failed
            // snapshot also means that no replay is written.
            if (saveError != null)
            {
                stderr.WriteLine(saveError);
                return VerbLine.EXIT_FAILURE;
            }
            // The run may finish before the save tick is reached: with --ticks 500 and --save-at
            // 800 the callback never matches. That counts as a failure, because the requested file
            // does not exist.
            if (saveAt != null && saveAt.Tick > battle.CurTick)
            {
                stderr.WriteLine($"error: the battle stopped at tick {battle.CurTick}, before tick {saveAt.Tick}: no snapshot written");
                return VerbLine.EXIT_FAILURE;
            }
            if (replayPath != null)
            {
                try
                {
                    // Recording takes the battle as well as the report, so it has to happen before
                    // the finally block ends the battle.
                    BattleReplay.Record(battle, report, dataVersion).WriteFile(replayPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"error: {replayPath}: cannot write the replay: {e.Message}");
                    return VerbLine.EXIT_FAILURE;
                }
            }
            return VerbLine.EXIT_OK;
        }
        finally
        {
            // Reached on each return above and on exceptions too. The battle ends first, then the
            // input player lets go of it.
            battle.End();
            input?.Detach();
        }
    }

    /// <summary>Null when written; otherwise the message saying why not.</summary>
    private static string? SaveSnapshot(HeadlessBattle battle, ulong dataVersion, int plannedTicks, string path)
    {
        try
        {
            // plannedTicks goes into the snapshot so that a resume without --ticks knows where
            // this run meant to stop.
            BattleSnapshot.Capture(battle, dataVersion, plannedTicks).WriteFile(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The message is returned instead of printed, which lets Run show it after the result
            // lines.
            return $"error: {path}: cannot write the snapshot: {e.Message}";
        }
    }

    /// <summary>simulate --resume: a saved battle goes on to <paramref name="ticks"/> (0: the ticks the saving run meant to reach).</summary>
    private static int Resume(string path, int ticks, int hashEvery, string? dataDir, TextWriter stdout, TextWriter stderr, IWallClock wallClock)
    {
        IDataAssetSource? source = AssetsFolder.Open(dataDir, stderr);
        if (source == null)
        {
            return VerbLine.EXIT_FAILURE;
        }
        BattleSnapshot snap;
        HeadlessBattle battle;
        try
        {
            // The snapshot is read first because its map id is needed to work out the data version
            // of the assets.
            snap = BattleSnapshot.ReadFile(path);
            BattleCatalogues.LoadAll(source);
            ulong dataVersion = BattleCatalogues.GetDataVersion(source, snap.MapId);
            // A battle continued on different data could not be relied on to print the hashes of
            // the uninterrupted run, so a mismatch is refused before anything is restored.
            if (dataVersion != snap.DataVersion)
            {
                stderr.WriteLine($"error: {path}: saved with other game data (data version {StateHasher.ToHex(snap.DataVersion)}; these assets give {StateHasher.ToHex(dataVersion)})");
                return VerbLine.EXIT_FAILURE;
            }
            battle = SnapshotRestore.Restore(snap);
        }
        catch (Exception e) when (e is DataFormatException or InvalidDataException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: {path}: {e.Message}");
            return VerbLine.EXIT_FAILURE;
        }
        try
        {
            // This is the tick to stop at, not a number of further ticks: a snapshot of tick 300
            // with --ticks 1500 has 1200 left. Without --ticks, a planned 2000 gives 2000.
            // Math.Max keeps the default end from lying before the saved tick.
            int until = ticks > 0 ? ticks : Math.Max(snap.PlannedTicks, snap.Tick);
            BattleRunReport report = BattleRunner.Run(battle, until, hashEvery, stdout, wallClock);
            RunReportLines.Print(report, stdout);
            return VerbLine.EXIT_OK;
        }
        finally
        {
            battle.End();
        }
    }
}
