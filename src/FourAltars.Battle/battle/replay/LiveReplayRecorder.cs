using FourAltars.Battle.Setup;

namespace FourAltars.Battle.Replay;

/// <summary>
/// Records the battle that is running: asked between frames, it writes a checkpoint with the actions
/// of the battle's log whenever a tick that is a multiple of <see cref="BattleReplay.HASH_INTERVAL"/>
/// has run all its steps, and at the end a last checkpoint at the last whole tick and the result.
/// It only reads the battle.
/// </summary>
public sealed class LiveReplayRecorder : IDisposable
{
    private readonly ReplayRecorder recorder;
    private readonly List<ReplayAction> scratch = new();
    private readonly List<StatePartHash> parts = new();
    private int lastCompletedTick;

    public string Path => recorder.Path;

    public bool IsFinished => recorder.IsFinished;

    /// <summary>
    /// Opens the file. A battle taken over from a replay is already at a tick: the parent's checkpoints up
    /// to it (<paramref name="earlier"/>) are written first, with the battle's log of actions up to each.
    /// </summary>
    public LiveReplayRecorder(string path, BattleReplay header, BattleReplay? earlier = null)
    {
        recorder = new ReplayRecorder(path, header);
        TickManager tm = TickManager.Instance;
        lastCompletedTick = tm.IsCurTickProcessing ? tm.CurTick - 1 : tm.CurTick;
        // An earlier version's checkpoints hash another walk: the new file takes its orders from the
        // battle's log at its first checkpoint instead.
        if (earlier == null || earlier.Version != BattleReplay.CUR_VER)
        {
            return;
        }
        for (int i = 0; i < earlier.Checkpoints.Count && earlier.Checkpoints[i].Tick <= lastCompletedTick; i++)
        {
            ReplayCheckpoint c = earlier.Checkpoints[i];
            if (c.Tick % BattleReplay.HASH_INTERVAL != 0)
            {
                break;
            }
            ActionsUpTo(c.Tick);
            recorder.Checkpoint(scratch, c, i < earlier.CheckpointParts.Count ? earlier.CheckpointParts[i] : []);
        }
    }

    /// <summary>Between two frames: a tick that has just run all its steps is noted, and written at a checkpoint.</summary>
    public void BetweenFrames()
    {
        TickManager tm = TickManager.Instance;
        int t = tm.CurTick;
        if (recorder.IsFinished || t == 0 || t == lastCompletedTick || tm.IsCurTickProcessing || tm.TickActionsDict == null)
        {
            return;
        }
        lastCompletedTick = t;
        if (t % BattleReplay.HASH_INTERVAL == 0)
        {
            WriteCheckpoint(t);
        }
    }

    private void WriteCheckpoint(int t)
    {
        ulong hash = BattleStateHash.ComputeWithParts(parts);
        ActionsUpTo(t);
        recorder.Checkpoint(scratch, new ReplayCheckpoint(t, hash), parts);
    }

    /// <summary>
    /// The battle stopped: between two ticks, a last checkpoint at the tick it stands at; in the middle of
    /// a tick (whose state cannot be hashed), the recording ends at its last checkpoint. Then the result (a
    /// result after the recording's end is not in it) and the file is closed. Hashing only at checkpoints
    /// keeps the recording off the battle's frames.
    /// </summary>
    public void Finish(int winCampId, int resultTick, ReplayEnding ending)
    {
        if (recorder.IsFinished)
        {
            return;
        }
        BetweenFrames();
        TickManager tm = TickManager.Instance;
        int t = tm.CurTick;
        if (t > recorder.LastCheckpointTick && !tm.IsCurTickProcessing && tm.TickActionsDict != null)
        {
            WriteCheckpoint(t);
        }
        t = recorder.LastCheckpointTick;
        if (resultTick > t || winCampId < 0)
        {
            (winCampId, resultTick) = (BattleReplay.NO_WINNER, 0);
        }
        recorder.Finish(recorder.LastCheckpointTick, winCampId, resultTick, ending);
    }

    /// <summary>The actions the battle applied after the last checkpoint, up to the tick.</summary>
    private void ActionsUpTo(int tick)
    {
        scratch.Clear();
        TickActionLog log = TickManager.Instance.TickActionsDict!;
        for (int t = recorder.LastCheckpointTick + 1; t <= tick && t <= log.TickCount; t++)
        {
            foreach (FormationManager.FormAction a in log.GetTickActions(t))
            {
                scratch.Add(new ReplayAction(t, a.SourceId, (int)a.ActionType, a.Value));
            }
        }
    }

    /// <summary>Stops writing, leaving the file as a crash would (the end is missing).</summary>
    public void Dispose() => recorder.Dispose();
}
