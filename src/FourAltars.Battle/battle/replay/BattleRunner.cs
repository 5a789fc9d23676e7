/*
 * Steps a battle one tick at a time until the tick limit or until it stops running, and hashes its
 * state only at print, checkpoint and end ticks. Each of those hashes can be printed, stored in
 * the report and compared with a recorded one. The first difference ends the run early with a
 * partly filled report; otherwise the winner and the averaged costs are filled in after the loop.
 */
using FourAltars.Battle.Setup;
using FourAltars.Platform;

namespace FourAltars.Battle.Replay;

/// <summary>
/// Runs a headless battle for a number of ticks, writing "tick T hash H" every K ticks and keeping
/// the replay checkpoints every 100 ticks. The wall clock and the allocation counter are read around
/// each tick for the report's cost and decide nothing in the battle. A replay of an earlier version is
/// compared with the hash of the walk it was written with.
/// </summary>
public static class BattleRunner
{
    /// <summary>
    /// hashEvery must not be zero, since it is a divisor. The expected list must be in ascending
    /// tick order, as it is read forward once, and expectedParts is matched to it by index.
    /// </summary>
    public static BattleRunReport Run(HeadlessBattle battle, int ticks, int hashEvery, TextWriter stdout, IWallClock wallClock,
        IReadOnlyList<ReplayCheckpoint>? expected = null, Action<HeadlessBattle>? afterTick = null,
        IReadOnlyList<List<StatePartHash>>? expectedParts = null, bool expectedOfEarlierWalk = false)
    {
        var report = new BattleRunReport();
        int nextExpected = 0;
        long elapsedTicks = 0;
        long allocated = 0;
        int ran = 0;
        while (battle.CurTick < ticks && battle.IsRunning)
        {
            // Both readings close before afterTick and the hashing, so neither adds to the
            // reported cost.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = wallClock.Timestamp;
            battle.RunTick();
            elapsedTicks += wallClock.Timestamp - start;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            ran++;
            afterTick?.Invoke(battle);

            int t = battle.CurTick;
            bool atCheckpoint = t % BattleReplay.HASH_INTERVAL == 0;
            bool atPrint = t % hashEvery == 0;
            bool atEnd = t >= ticks || !battle.IsRunning;
            if (!atCheckpoint && !atPrint && !atEnd)
            {
                continue;
            }
            // A new list for each hash, because the report keeps it.
            var parts = new List<StatePartHash>();
            ulong hash = BattleStateHash.ComputeWithParts(parts);
            if (atPrint)
            {
                stdout.WriteLine($"tick {t} hash {StateHasher.ToHex(hash)}");
            }
            if (atCheckpoint || atEnd)
            {
                report.Checkpoints.Add(new ReplayCheckpoint(t, hash));
                report.CheckpointParts.Add(parts);
            }
            if (expected != null)
            {
                // Passes over recorded ticks this run did not hash: with records at 100 and 200, a
                // print at 150 moves on to 200 and compares nothing.
                while (nextExpected < expected.Count && expected[nextExpected].Tick < t)
                {
                    nextExpected++;
                }
                ulong compared = hash;
                List<StatePartHash> comparedParts = parts;
                if (expectedOfEarlierWalk && nextExpected < expected.Count && expected[nextExpected].Tick == t)
                {
                    comparedParts = new List<StatePartHash>();
                    compared = BattleStateHash.ComputeEarlierWithParts(comparedParts);
                }
                if (nextExpected < expected.Count && expected[nextExpected].Tick == t && expected[nextExpected].Hash != compared)
                {
                    report.Mismatch = expected[nextExpected];
                    if (expectedParts != null && nextExpected < expectedParts.Count && expectedParts[nextExpected].Count > 0)
                    {
                        report.MismatchPart = BattleStateHash.FirstDifferingPart(expectedParts[nextExpected], comparedParts);
                    }
                    report.MismatchActualHash = compared;
                    report.EndTick = t;
                    report.EndHash = hash;
                    // WinCampId, MaxTroopsAlive and the costs keep their defaults here, so check
                    // Mismatch before reading them.
                    return report;
                }
            }
            if (atEnd)
            {
                report.EndHash = hash;
            }
        }
        // No tick ran, so the loop took no hash and the averages below would divide by zero.
        if (ran == 0)
        {
            report.EndHash = battle.ComputeStateHash();
        }
        report.WinCampId = battle.winCampId;
        report.EndTick = battle.CheckIfHasWarResult() ? battle.ResultTick : battle.CurTick;
        report.MaxTroopsAlive = battle.MaxTroopsAlive;
        // For example, 50,000 clock units at a frequency of 10,000,000 over 10 ticks give 500
        // microseconds per tick.
        report.MicrosecondsPerTick = ran == 0 ? 0 : elapsedTicks * 1e6 / wallClock.Frequency / ran;
        report.BytesPerTick = ran == 0 ? 0 : (double)allocated / ran;
        return report;
    }
}
