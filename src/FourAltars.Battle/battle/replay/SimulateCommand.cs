using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Platform;

namespace FourAltars.Battle.Replay;

/// <summary>
/// simulate --level L --seed S --ticks N [--hash-every K] [--replay FILE] [--data DIR]: a headless
/// battle of story level L, every camp driven by the formation AI, printing its state hash every
/// K ticks, its result and its cost; optionally recorded as a replay file.
/// </summary>
public static class SimulateCommand
{
    public const int DEFAULT_HASH_EVERY = 500;

    public const string Usage =
        "usage: simulate --level L --seed S --ticks N [--hash-every K] [--replay FILE] [--data DIR]\n" +
        "  L story level index (0 and up), S seed index (0 and up), N ticks to run (1 and up),\n" +
        "  K print the state hash every K ticks (default 500), FILE write the battle's replay there,\n" +
        "  DIR the assets folder (default: the assets/ folder next to the program or above the working folder)\n";

    private static readonly string[] Flags = { "level", "seed", "ticks", "hash-every", "replay", "data" };

    /// <param name="wallClock">Times the ticks for the cost line.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IWallClock wallClock)
    {
        CommandFlags? flags = CommandFlags.Parse(args, Flags, out string error);
        if (flags == null || flags.Positional.Count > 0)
        {
            return UsageError(stderr, flags == null ? error : $"unexpected argument \"{flags.Positional[0]}\"");
        }
        if (!flags.TryGetInt("level", 0, null, out int level, out error)
            || !flags.TryGetInt("seed", 0, null, out int seed, out error)
            || !flags.TryGetInt("ticks", 1, null, out int ticks, out error)
            || !flags.TryGetInt("hash-every", 1, DEFAULT_HASH_EVERY, out int hashEvery, out error))
        {
            return UsageError(stderr, error);
        }
        if (flags.GetString("replay") is string replayFlag && replayFlag.Trim().Length == 0)
        {
            return UsageError(stderr, "flag --replay wants a file name, got an empty one");
        }
        IDataAssetSource? source = OpenAssets(flags.GetString("data"), stderr);
        if (source == null)
        {
            return 1;
        }
        HeadlessBattle battle;
        ulong dataVersion;
        try
        {
            BattleCatalogues.LoadAll(source);
            StoryData story = StoryManager.Instance.GetStoryDataByStoryId(Foundation.WarUtils.DEFAULT_STORY_ID);
            int levels = HeadlessBattle.LevelCount(story);
            if (level >= levels)
            {
                return UsageError(stderr, $"flag --level wants a level of story {story.Id}, 0 to {levels - 1}, got {level}");
            }
            battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = level, SeedIndex = seed, AllSidesByAI = true });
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
            BattleRunReport report = BattleRunner.Run(battle, ticks, hashEvery, stdout, wallClock);
            BattleRunner.PrintSummary(report, stdout);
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
            battle.End();
        }
    }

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
            TickCount = battle.CurTick,
            WinCampId = report.WinCampId,
            ResultTick = battle.CheckIfHasWarResult() ? battle.ResultTick : 0,
        };
        battle.CopyAppliedActions(replay.Actions);
        replay.Checkpoints.AddRange(report.Checkpoints);
        return replay;
    }

    /// <summary>The assets folder given or found; null (reported) when there is none.</summary>
    public static IDataAssetSource? OpenAssets(string? dir, TextWriter stderr)
    {
        string? root = dir ?? FileDataAssetSource.FindDefaultRoot();
        if (root == null)
        {
            stderr.WriteLine("error: no assets folder with DB/ found next to the program or above the working folder; pass --data DIR");
            return null;
        }
        if (!Directory.Exists(Path.Combine(root, "DB")))
        {
            stderr.WriteLine($"error: {root}: not an assets folder (it has no DB/ folder)");
            return null;
        }
        return new FileDataAssetSource(root);
    }

    private static int UsageError(TextWriter stderr, string error)
    {
        stderr.WriteLine($"simulate: {error}");
        stderr.Write(Usage);
        return 2;
    }
}
