namespace FourAltars.Battle;

/// <summary>
/// Where a troop is drawn, counted in whole ticks instead of frame time: the straight line of its running
/// move (or knock-back) from the tick the move began, over the move's ticks. The picture interpolates by
/// frame time, which differs between machines and frame rates; rules that need the drawn position (grid
/// hits) read this one, so a battle's outcome depends on ticks alone.
/// </summary>
public struct TickDrawnPos
{
    public WarVector3 sourcePos;
    public WarVector3 targetPos;
    public int startTick;
    public int ticks;

    /// <summary>Drawn position in the given tick: the move's fraction (tick - start) / ticks, clamped.</summary>
    public readonly WarVector3 At(int tick)
    {
        if (ticks <= 0 || tick - startTick >= ticks)
        {
            return targetPos;
        }
        if (tick <= startTick)
        {
            return sourcePos;
        }
        float c = (float)(tick - startTick) / ticks;
        return sourcePos + (targetPos - sourcePos) * c;
    }

    /// <summary>Stands at p from now on (deployment); a running move is dropped.</summary>
    public void Place(WarVector3 p)
    {
        sourcePos = targetPos = p;
        ticks = 0;
    }

    /// <summary>Starts a move from where it is drawn in this tick to target, lasting n ticks (n of 0 or less: at once).</summary>
    public void Move(int tick, int n, WarVector3 target)
    {
        sourcePos = At(tick);
        targetPos = target;
        startTick = tick;
        ticks = n;
    }

    /// <summary>Stops where it is drawn in this tick.</summary>
    public void Stop(int tick) => Place(At(tick));
}
