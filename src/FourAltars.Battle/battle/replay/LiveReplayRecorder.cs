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
    private ulong lastCompletedHash;
    private List<StatePartHash> lastCompletedParts = new();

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
        if (earlier == null)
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
        lastCompletedHash = BattleStateHash.ComputeWithParts(lastCompletedParts);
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
        lastCompletedHash = BattleStateHash.ComputeWithParts(parts);
        (lastCompletedParts, var spare) = (new List<StatePartHash>(parts), lastCompletedParts);
        spare.Clear();
        if (t % BattleReplay.HASH_INTERVAL == 0)
        {
            ActionsUpTo(t);
            recorder.Checkpoint(scratch, new ReplayCheckpoint(t, lastCompletedHash), lastCompletedParts);
        }
    }

    /// <summary>
    /// The battle stopped: a checkpoint at the last whole tick unless one is there, then the result (a
    /// result after that tick is not in the recording) and the file is closed.
    /// </summary>
    public void Finish(int winCampId, int resultTick, ReplayEnding ending)
    {
        if (recorder.IsFinished)
        {
            return;
        }
        BetweenFrames();
        int t = lastCompletedTick;
        if (t > recorder.LastCheckpointTick && TickManager.Instance.TickActionsDict != null)
        {
            ActionsUpTo(t);
            recorder.Checkpoint(scratch, new ReplayCheckpoint(t, lastCompletedHash), lastCompletedParts);
        }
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
