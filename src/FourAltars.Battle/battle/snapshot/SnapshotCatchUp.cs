using FourAltars.Battle.Replay;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// Takes a battle that has just been set up again from a snapshot's header to the snapshot's tick:
/// its recorded orders are played tick by tick through the battle's own frame driver (without the
/// per-frame presentation work, which picks up from the state on the next frame), then the whole
/// state must equal the saved one byte for byte, the orders that were waiting are put back and the
/// battle takes live orders again.
/// </summary>
public static class SnapshotCatchUp
{
    public const float FRAME_TIME = 1f / 30f;

    /// <summary>A tick takes six frames of <see cref="FRAME_TIME"/>; a clock this far past that is broken.</summary>
    private const int MAX_FRAMES_PER_TICK = 1024;

    /// <param name="decided">Asked after each tick: a result before the saved tick means the battle plays differently.</param>
    /// <param name="afterTick">Called after each tick that ran (the game's result tally observes it).</param>
    public static void Run(BattleSnapshot snap, BattleFrameDriver driver, Func<bool> decided, Action? afterTick = null)
    {
        TickManager tm = TickManager.Instance;
        new RecordedOrderFeed(snap.Actions).Install();
        Action? perFrame = driver.PerFrame;
        driver.PerFrame = null;
        try
        {
            int frames = 0;
            bool restPending = false;
            int lastTick = tm.CurTick;
            while (tm.CurTick < snap.Tick || tm.IsCurTickProcessing)
            {
                if (++frames > MAX_FRAMES_PER_TICK * (snap.Tick + 1))
                {
                    throw new InvalidDataException($"the battle's clock stopped at tick {tm.CurTick}, before the snapshot's tick {snap.Tick}");
                }
                if (restPending)
                {
                    driver.FrameRest(FRAME_TIME);
                }
                driver.TaskPass(FRAME_TIME);
                restPending = true;
                if (tm.CurTick != lastTick && !tm.IsCurTickProcessing)
                {
                    lastTick = tm.CurTick;
                    afterTick?.Invoke();
                    if (decided() && tm.CurTick < snap.Tick)
                    {
                        throw new InvalidDataException($"the battle was decided at tick {tm.CurTick}, before the snapshot's tick {snap.Tick}");
                    }
                }
            }
            SnapshotRestore.FinishAt(snap);
        }
        catch
        {
            RecordedOrderFeed.Uninstall();
            throw;
        }
        finally
        {
            driver.PerFrame = perFrame;
        }
    }
}
