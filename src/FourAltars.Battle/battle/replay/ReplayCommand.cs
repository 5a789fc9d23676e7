/*
 * Plays a recorded battle back without a display and turns the outcome into an exit code: 0 when
 * it matches the recording, 1 when the file, the assets or the playback fail, 2 for bad arguments.
 * Run checks the cheap things first (flags, file, assets, story, level), then starts the battle
 * and feeds it the recorded actions. From there it either prints the state at one tick through
 * PrintStateAt, or runs to the recorded length, comparing checkpoints on the way and the ending
 * through EndDivergence. Notes and errors go to stderr, so stdout holds only the run's lines or
 * the JSON.
 */
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Platform;

namespace FourAltars.Battle.Replay;

/// <summary>
/// replay FILE [--hash-every K] [--data DIR]: plays a recorded battle back headless, printing the
/// same lines as simulate, and fails at the first checkpoint whose hash the playback does not reach.
/// </summary>
public static class ReplayCommand
{
    public const string Usage =
        "usage: replay FILE [--hash-every K] [--state-at T] [--data DIR]\n" +
        "  FILE a replay written by simulate --replay, K print the state hash every K ticks (default 500),\n" +
        "  T print the state at tick T as JSON instead (one field a line, for diff), then stop,\n" +
        "  DIR the assets folder (default: the assets/ folder next to the program or above the working folder)\n";

    /// <summary>
    /// These names must match the ones Run looks up below and the ones Usage shows.
    /// </summary>
    private static readonly string[] Flags = { "hash-every", "state-at", "data" };

    /// <param name="wallClock">Times the ticks for the cost line.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IWallClock wallClock)
    {
        CommandFlags? flags = CommandFlags.Parse(args, Flags, out string error);
        if (flags == null)
        {
            return UsageError(stderr, error);
        }
        if (flags.Positional.Count != 1)
        {
            return UsageError(stderr, flags.Positional.Count == 0 ? "a replay FILE is required" : "only one replay FILE is read");
        }
        // The default of -1 lies below the lowest tick that can be asked for, so a later test for
        // zero or more tells "state-at 0" from the flag being absent. The second lookup is skipped
        // when the first fails, which keeps the first error.
        if (!flags.TryGetInt("hash-every", 1, SimulateCommand.DEFAULT_HASH_EVERY, out int hashEvery, out error)
            || !flags.TryGetInt("state-at", 0, -1, out int stateAt, out error))
        {
            return UsageError(stderr, error);
        }
        string path = flags.Positional[0];
        BattleReplay replay;
        try
        {
            replay = BattleReplay.ReadPrefixFile(path);
        }
        catch (DataFormatException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            return 1;
        }
        IDataAssetSource? source = SimulateCommand.OpenAssets(flags.GetString("data"), stderr);
        if (source == null)
        {
            return 1;
        }
        HeadlessBattle battle;
        try
        {
            // The catalogues have to be loaded before the story lookup and before OptionsOf, which
            // both read StoryManager.
            BattleCatalogues.LoadAll(source);
            if (!StoryManager.Instance.storiesDataDict.TryGetValue(replay.StoryId, out StoryData? story))
            {
                stderr.WriteLine($"error: {path}: plays story {replay.StoryId}, which these assets do not hold");
                return 1;
            }
            // Levels count from zero: a story with 3 levels accepts 0 to 2, and a recording of
            // level 3 is refused before a battle is started for it.
            int levels = HeadlessBattle.LevelCount(story);
            if (replay.ProcessLevel < 0 || replay.ProcessLevel >= levels)
            {
                stderr.WriteLine($"error: {path}: plays level {replay.ProcessLevel} of story {story.Id}, which has levels 0 to {levels - 1}");
                return 1;
            }
            battle = HeadlessBattle.Start(ReplaySetup.OptionsOf(replay));
        }
        catch (DataFormatException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            return 1;
        }
        catch (KeyNotFoundException e)
        {
            stderr.WriteLine($"error: {path}: {e.Message}");
            return 1;
        }
        try
        {
            // The data version depends on the map, which is known only once the battle stands, so
            // this check comes after the start and inside the try whose finally ends the battle.
            // Other data would make the playback part from the recording for reasons unrelated to
            // the simulation.
            ulong dataVersion = BattleCatalogues.GetDataVersion(source, battle.CurWarMap.Id);
            if (dataVersion != replay.DataVersion || battle.CurWarMap.Id != replay.MapId)
            {
                stderr.WriteLine($"error: {path}: recorded with other game data (data version {StateHasher.ToHex(replay.DataVersion)}, " +
                    $"map {replay.MapId}; these assets give {StateHasher.ToHex(dataVersion)}, map {battle.CurWarMap.Id})");
                return 1;
            }
            // Must come before the first tick on both paths below, so that the recorded orders
            // drive every tick.
            battle.PlayRecordedActions(replay.Actions);
            if (stateAt >= 0)
            {
                return PrintStateAt(battle, replay, stateAt, path, stdout, stderr);
            }
            // A cut recording is still played and can still succeed; the note only explains why it
            // is shorter than the battle was.
            if (replay.CutReason != null)
            {
                stderr.WriteLine($"note: {replay.CutReason}; it plays to its last checkpoint, tick {replay.TickCount}");
            }
            if (!replay.HasComparableHashes)
            {
                stderr.WriteLine($"note: {path}: replay version {replay.Version} holds hashes of an earlier state hash; they are not compared, the result is");
            }
            // Passing null for the checkpoints turns the hash comparison off while the ticks still
            // run; EndDivergence then remains as the check against the recording.
            BattleRunReport report = BattleRunner.Run(battle, replay.TickCount, hashEvery, stdout, wallClock,
                replay.HasComparableHashes ? replay.Checkpoints : null, expectedParts: replay.CheckpointParts);
            if (report.Mismatch is ReplayCheckpoint parted)
            {
                string where = report.MismatchPart != null ? $", first in part \"{report.MismatchPart}\"" : "";
                stderr.WriteLine($"error: {path}: the playback parts from the recording at tick {parted.Tick}{where}: " +
                    $"hash {StateHasher.ToHex(report.MismatchActualHash)}, recorded {StateHasher.ToHex(parted.Hash)}");
                return 1;
            }
            BattleRunner.PrintSummary(report, stdout);
            // Matching hashes are not enough: a playback that stops early has no mismatch at the
            // checkpoints it never reached, so the ending is compared as well.
            string? parts = EndDivergence(replay, battle, report);
            if (parts != null)
            {
                stderr.WriteLine($"error: {path}: {parts}");
                return 1;
            }
            return 0;
        }
        finally
        {
            // Runs on every way out once the battle has started, including the early returns and
            // exceptions.
            battle.End();
        }
    }

    /// <summary>How the end of the playback differs from the recorded end, or null when it is the same.</summary>
    private static int PrintStateAt(HeadlessBattle battle, BattleReplay replay, int tick, string path, TextWriter stdout, TextWriter stderr)
    {
        if (tick > replay.TickCount)
        {
            stderr.WriteLine($"error: {path}: the recording runs to tick {replay.TickCount}, not to tick {tick}");
            return 1;
        }
        // Ticks run one at a time until the battle stands at the wanted tick; a false from RunTick
        // before then means the battle is over and there is no such state to print.
        while (battle.CurTick < tick)
        {
            if (!battle.RunTick())
            {
                stderr.WriteLine($"error: {path}: the playback ended at tick {battle.CurTick}, before tick {tick}");
                return 1;
            }
        }
        // The sink is disposed before the buffer is read so that all its output has arrived;
        // ToArray still works on a closed MemoryStream.
        var buffer = new MemoryStream();
        using (var json = new Snapshot.StateJsonSink(buffer))
        {
            Snapshot.BattleStateWalk.Walk(json);
        }
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        return 0;
    }

    /// <summary>
    /// Compares in order: length reached, tick of the result, winner. The first difference is
    /// returned as text, and null means the endings agree.
    /// </summary>
    private static string? EndDivergence(BattleReplay replay, HeadlessBattle battle, BattleRunReport report)
    {
        // A playback that stops early never reaches the later checkpoints: the first of them is where it parts.
        foreach (ReplayCheckpoint c in replay.Checkpoints)
        {
            // With checkpoints at 500 and 1000 and a playback that ended at tick 700, this reports
            // tick 1000.
            if (c.Tick > battle.CurTick)
            {
                return $"the playback parts from the recording at tick {c.Tick}: it ended at tick {battle.CurTick}, the recording runs to tick {replay.TickCount}";
            }
        }
        int resultTick = battle.CheckIfHasWarResult() ? battle.ResultTick : 0;
        // Zero stands for no result on both sides. Results at 900 and 1200 part at 900; none
        // against 1200 parts at 1200, since a plain minimum would give 0.
        if (resultTick != replay.ResultTick)
        {
            // The earlier of the two results is the first tick where they differ.
            int parted = resultTick == 0 ? replay.ResultTick : replay.ResultTick == 0 ? resultTick : Math.Min(resultTick, replay.ResultTick);
            return $"the playback parts from the recording at tick {parted}: result at tick {Describe(resultTick)}, recorded {Describe(replay.ResultTick)}";
        }
        // Reached only when both results fall on the same tick or both are missing.
        if (report.WinCampId != replay.WinCampId)
        {
            return $"the playback ends with winner {report.WinCampId}, recorded {replay.WinCampId}";
        }
        return null;
    }

    private static string Describe(int resultTick) => resultTick == 0 ? "none" : resultTick.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns 2, so scripts can tell a wrong call from a failed playback, which gives 1.
    /// </summary>
    private static int UsageError(TextWriter stderr, string error)
    {
        stderr.WriteLine($"replay: {error}");
        stderr.Write(Usage);
        return 2;
    }
}
