using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>
/// The formation actions applied in each started tick, kept for the whole battle (replays read it).
/// One flat list with a start offset per tick, so filing a tick allocates nothing once the lists have grown.
/// </summary>
public sealed class TickActionLog
{
    private readonly MFList<FormationManager.FormAction> actions = new(256);
    private readonly MFList<int> tickStarts = new(4096);

    /// <summary>Number of ticks filed; tick t (from 1) is entry t - 1.</summary>
    public int TickCount => tickStarts.Count;

    public int TotalActionCount => actions.Count;

    /// <summary>Room the log has reserved, in actions and in ticks; it grows by doubling as the battle goes on.</summary>
    public int ActionsCapacity => actions.buffer?.Length ?? 0;

    public int TicksCapacity => tickStarts.buffer?.Length ?? 0;

    public void Clear()
    {
        actions.Clear();
        tickStarts.Clear();
    }

    /// <summary>Files the next tick's actions; ticks are filed in order from 1 with no gaps.</summary>
    public void FileTick(int tick, MFList<FormationManager.FormAction> tickActions)
    {
        while (tickStarts.Count < tick)
        {
            tickStarts.Add(actions.Count);
        }
        // Appending a list grows the buffer to the exact size; a log that grows all battle long
        // would copy itself on every tick with actions, so it doubles its room instead.
        int needed = actions.Count + tickActions.Count;
        if (actions.buffer == null || actions.buffer.Length < needed)
        {
            actions.Allocate(Math.Max(needed, 2 * (actions.buffer?.Length ?? 0)));
        }
        actions.Add(tickActions);
    }

    /// <summary>Room for n more, doubling: adding a list to an MFList only grows it to the exact size needed.</summary>
    public static void Reserve<T>(MFList<T> list, int n)
    {
        int needed = list.Count + n;
        int capacity = list.buffer?.Length ?? 0;
        if (needed > capacity)
        {
            list.Allocate(Math.Max(needed, 2 * capacity));
        }
    }

    public bool HasTick(int tick) => tick >= 1 && tick <= tickStarts.Count;

    /// <summary>The actions of a filed tick in registration order; empty for a tick never filed.</summary>
    public ReadOnlySpan<FormationManager.FormAction> GetTickActions(int tick)
    {
        if (!HasTick(tick))
        {
            return ReadOnlySpan<FormationManager.FormAction>.Empty;
        }
        int start = tickStarts[tick - 1];
        int end = tick < tickStarts.Count ? tickStarts[tick] : actions.Count;
        return end > start
            ? new ReadOnlySpan<FormationManager.FormAction>(actions.buffer, start, end - start)
            : ReadOnlySpan<FormationManager.FormAction>.Empty;
    }
}
