/*
 * Plays a recorded battle again without a window and checks that it runs as recorded. Run reads
 * the file, loads the game data, starts a battle from the recorded options and compares data
 * version and map before it plays a tick. It then either hands over to PrintStateAt, which dumps
 * the state at one tick, or runs the battle against the recorded checkpoints and lets
 * EndDivergence compare the end. Errors go to stderr with a failure exit code, and a started
 * battle is ended on every path.
 */
using System.CommandLine;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Data;
using FourAltars.Platform;
using FourAltars.Platform.Verbs;

namespace FourAltars.Desktop.Verbs;

/// <summary>
/// replay FILE: plays a recorded battle back headless, printing the same lines as simulate, and fails
/// at the first checkpoint whose hash the playback does not reach.
/// </summary>
public static class ReplayVerb
{
    public static Command Create(IWallClock wallClock)
    {
        var verb = new Command("replay", "plays a replay back headless, printing the same lines as simulate; exit code 1 when the file is unreadable "
            + "(named with the byte offset) or the playback parts from the recording");
        var file = VerbOptions.PathArgument("FILE", "a replay written by simulate --replay");
        var hashEvery = SimulateVerb.HashEveryFlag();
        // The smallest tick a user can ask for is 0, so the default -1 marks the flag as not
        // given; Run tests for 0 or more.
        var stateAt = VerbOptions.WholeNumber("--state-at", "T", "print the state at tick T as JSON instead (one field a line, for diff), then stop", 0, defaultValue: -1);
        var data = SimulateVerb.DataFlag();
        verb.Arguments.Add(file);
        verb.Options.Add(hashEvery);
        verb.Options.Add(stateAt);
        verb.Options.Add(data);
        verb.SetAction(r => Run(r.GetRequiredValue(file), r.GetValue(hashEvery), r.GetValue(stateAt), r.GetValue(data),
            r.InvocationConfiguration.Output, r.InvocationConfiguration.Error, wallClock));
        return verb;
    }

    /// <summary>
    /// The order of the steps matters: the file is read before the assets are opened, the
    /// catalogues are loaded before the story is looked up, and the battle must exist before the
    /// data version can be compared, since that depends on its map.
    /// </summary>
    private static int Run(string path, int hashEvery, int stateAt, string? dataDir, TextWriter stdout, TextWriter stderr, IWallClock wallClock)
    {
        BattleReplay replay;
        try
        {
            replay = BattleReplay.ReadFile(path);
        }
        catch (DataFormatException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            return VerbLine.EXIT_FAILURE;
        }
        IDataAssetSource? source = AssetsFolder.Open(dataDir, stderr);
        if (source == null)
        {
            return VerbLine.EXIT_FAILURE;
        }
        HeadlessBattle battle;
        try
        {
            // Fills the catalogues the lookup below depends on; StoryManager is a shared instance,
            // not something passed in.
            BattleCatalogues.LoadAll(source);
            if (!StoryManager.Instance.storiesDataDict.TryGetValue(replay.StoryId, out StoryData? story))
            {
                stderr.WriteLine($"error: {path}: plays story {replay.StoryId}, which these assets do not hold");
                return VerbLine.EXIT_FAILURE;
            }
            int levels = HeadlessBattle.LevelCount(story);
            // The replay stores a zero-based level. In a story with 8 levels, 0 to 7 are valid,
            // and a stored 8 is reported as level 9 of levels 1 to 8, in the numbering players
            // see.
            if (replay.ProcessLevel < 0 || replay.ProcessLevel >= levels)
            {
                stderr.WriteLine($"error: {path}: plays level {LevelFlag.ToShown(replay.ProcessLevel)} of story {story.Id}, which has levels 1 to {levels}");
                return VerbLine.EXIT_FAILURE;
            }
            battle = HeadlessBattle.Start(ReplaySetup.OptionsOf(replay));
        }
        catch (DataFormatException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            return VerbLine.EXIT_FAILURE;
        }
        catch (KeyNotFoundException e)
        {
            stderr.WriteLine($"error: {path}: {e.Message}");
            return VerbLine.EXIT_FAILURE;
        }
        // From here on a battle is running, so everything below sits in a try whose finally ends
        // it, early returns and exceptions included.
        try
        {
            ulong dataVersion = BattleCatalogues.GetDataVersion(source, battle.CurWarMap.Id);
            // Other data would make the battle develop differently, and the playback would then
            // seem to part at some tick for no visible reason. Checking first names the real
            // cause.
            if (dataVersion != replay.DataVersion || battle.CurWarMap.Id != replay.MapId)
            {
                stderr.WriteLine($"error: {path}: recorded with other game data (data version {StateHasher.ToHex(replay.DataVersion)}, " +
                    $"map {replay.MapId}; these assets give {StateHasher.ToHex(dataVersion)}, map {battle.CurWarMap.Id})");
                return VerbLine.EXIT_FAILURE;
            }
            // Hands the recording to the battle before its first tick, so both the state dump and
            // the full run below play it.
            battle.PlayRecording(replay);
            if (stateAt >= 0)
            {
                return PrintStateAt(battle, replay, stateAt, path, stdout, stderr);
            }
            // Only a note, not a failure: null is passed as the checkpoints below, so no hash is
            // compared, but the end tick and the winner still are.
            if (!replay.HasComparableHashes)
            {
                stderr.WriteLine($"note: {path}: replay version {replay.Version} holds hashes of an earlier state hash; they are not compared, the result is");
            }
            BattleRunReport report = BattleRunner.Run(battle, replay.TickCount, hashEvery, stdout, wallClock,
                replay.HasComparableHashes ? replay.Checkpoints : null, expectedParts: replay.CheckpointParts,
                expectedOfEarlierWalk: replay.HashesOfEarlierWalk);
            // A mismatch returns before the result lines are printed, so a script reading stdout
            // finds no result for a playback that parted at a checkpoint.
            if (report.Mismatch is ReplayCheckpoint parted)
            {
                string where = report.MismatchPart != null ? $", first in part \"{report.MismatchPart}\"" : "";
                stderr.WriteLine($"error: {path}: the playback parts from the recording at tick {parted.Tick}{where}: " +
                    $"hash {StateHasher.ToHex(report.MismatchActualHash)}, recorded {StateHasher.ToHex(parted.Hash)}");
                return VerbLine.EXIT_FAILURE;
            }
            // Printed before the end is compared, so the result lines can appear on stdout
            // although the exit code then reports a divergence.
            RunReportLines.Print(report, stdout);
            string? parts = EndDivergence(replay, battle, report);
            if (parts != null)
            {
                stderr.WriteLine($"error: {path}: {parts}");
                return VerbLine.EXIT_FAILURE;
            }
            return VerbLine.EXIT_OK;
        }
        finally
        {
            battle.End();
        }
    }

    /// <summary>Plays to <paramref name="tick"/> and prints the whole state there as JSON.</summary>
    private static int PrintStateAt(HeadlessBattle battle, BattleReplay replay, int tick, string path, TextWriter stdout, TextWriter stderr)
    {
        // Refused before any tick is played, because the recording holds nothing beyond its last
        // tick.
        if (tick > replay.TickCount)
        {
            stderr.WriteLine($"error: {path}: the recording runs to tick {replay.TickCount}, not to tick {tick}");
            return VerbLine.EXIT_FAILURE;
        }
        // Stops with CurTick equal to the wanted tick. For tick 0 the loop does not run and the
        // starting state is printed. RunTick returning false means that the battle cannot go on,
        // which is an error here.
        while (battle.CurTick < tick)
        {
            if (!battle.RunTick())
            {
                stderr.WriteLine($"error: {path}: the playback ended at tick {battle.CurTick}, before tick {tick}");
                return VerbLine.EXIT_FAILURE;
            }
        }
        var buffer = new MemoryStream();
        // The sink is closed before the buffer is read, so whatever it writes on closing is in the
        // output. ToArray still works on a MemoryStream that has been closed.
        using (var json = new StateJsonSink(buffer))
        {
            BattleStateWalk.Walk(json);
        }
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        return VerbLine.EXIT_OK;
    }

    /// <summary>How the end of the playback differs from the recorded end, or null when it is the same.</summary>
    private static string? EndDivergence(BattleReplay replay, HeadlessBattle battle, BattleRunReport report)
    {
        // A playback that stops early never reaches the later checkpoints: the first of them is where it parts.
        foreach (ReplayCheckpoint c in replay.Checkpoints)
        {
            // With checkpoints at 100, 200 and 300 and a playback that ended at tick 250, the one
            // at 300 was never compared, so it is named as the place of parting.
            if (c.Tick > battle.CurTick)
            {
                return $"the playback parts from the recording at tick {c.Tick}: it ended at tick {battle.CurTick}, the recording runs to tick {replay.TickCount}";
            }
        }
        // Tick 0 stands for "no result" here and in the recording, which lets a missing result be
        // compared like a number.
        int resultTick = battle.CheckIfHasWarResult() ? battle.ResultTick : 0;
        // If one side has no result, the other's tick is named: none against 1200 gives 1200. If
        // both have one, the smaller is taken: 900 against 1200 gives 900.
        if (resultTick != replay.ResultTick)
        {
            // The earlier of the two results is the first tick where they differ.
            int parted = resultTick == 0 ? replay.ResultTick : replay.ResultTick == 0 ? resultTick : Math.Min(resultTick, replay.ResultTick);
            return $"the playback parts from the recording at tick {parted}: result at tick {Describe(resultTick)}, recorded {Describe(replay.ResultTick)}";
        }
        // Reached only when the result ticks agree, so this catches the same end tick with a
        // different winning camp.
        if (report.WinCampId != replay.WinCampId)
        {
            return $"the playback ends with winner {report.WinCampId}, recorded {replay.WinCampId}";
        }
        return null;
    }

    /// <summary>
    /// Writes the 0 used for a missing result as "none", so the message does not seem to speak of a
    /// result at tick 0.
    /// </summary>
    private static string Describe(int resultTick) => resultTick == 0 ? "none" : resultTick.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
