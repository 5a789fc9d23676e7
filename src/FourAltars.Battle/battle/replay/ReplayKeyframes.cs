using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;

namespace FourAltars.Battle.Replay;

/// <summary>
/// Snapshots of a replay's battle kept in memory, packed, at every <see cref="EVERY"/>th tick, so that
/// a seek restores the nearest one at or before its tick and plays forward only from there. They are
/// taken as the battle is read forward (the timeline's scan, the watch playing or seeking on). None
/// are taken past the tick a person took a seat in a battle of computers, nor of the guided battle:
/// a snapshot holds neither the seat's change of hands nor the guided battle's map, so it would not
/// restore to the same state.
/// </summary>
public sealed class ReplayKeyframes
{
    public const int EVERY = 100;

    private readonly SortedList<int, byte[]> frames = new();
    private readonly SnapshotWriter writer = new();
    private readonly ulong dataVersion;
    private readonly int plannedTicks;
    private readonly int lastTick;

    public ReplayKeyframes(BattleReplay replay)
    {
        dataVersion = replay.DataVersion;
        plannedTicks = replay.TickCount;
        lastTick = replay.Tutorial ? -1 : replay.SeatPlayerId == BattleReplay.NO_SEAT ? int.MaxValue : replay.SeatFromTick;
    }

    public int Count => frames.Count;

    /// <summary>What the kept snapshots take, packed.</summary>
    public long Bytes { get; private set; }

    public IList<int> Ticks => frames.Keys;

    /// <summary>Between two ticks: the battle is kept when it stands at a keyframe's tick not held yet.</summary>
    public void Offer(HeadlessBattle battle)
    {
        TickManager tm = TickManager.Instance;
        int tick = tm.CurTick;
        if (tm.IsCurTickProcessing || tick == 0 || tick % EVERY != 0 || tick > lastTick || frames.ContainsKey(tick))
        {
            return;
        }
        byte[] bytes = writer.Write(BattleSnapshot.Capture(battle, dataVersion, plannedTicks)).ToArray();
        frames.Add(tick, bytes);
        Bytes += bytes.Length;
    }

    /// <summary>The tick of the latest keyframe at or before <paramref name="tick"/>, or -1.</summary>
    public int AtOrBefore(int tick)
    {
        IList<int> ticks = frames.Keys;
        int lo = 0;
        int hi = ticks.Count - 1;
        int found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (ticks[mid] <= tick)
            {
                found = ticks[mid];
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found;
    }

    /// <summary>
    /// The battle of the keyframe at <paramref name="tick"/>, standing between that tick and the next with
    /// the rest of its last frame still to run, taking live orders. A keyframe that does not restore
    /// (<see cref="InvalidDataException"/>) is dropped.
    /// </summary>
    public HeadlessBattle Restore(int tick)
    {
        try
        {
            return SnapshotRestore.Restore(BattleSnapshot.Deserialize(frames[tick], $"keyframe at tick {tick}"));
        }
        catch (Exception e) when (e is InvalidDataException or Data.DataFormatException)
        {
            Bytes -= frames[tick].Length;
            frames.Remove(tick);
            throw new InvalidDataException(e.Message, e);
        }
    }
}
