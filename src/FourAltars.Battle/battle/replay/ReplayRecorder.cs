namespace FourAltars.Battle.Replay;

/// <summary>
/// Writes a replay file while its battle is played: the header when it opens, a segment at every
/// checkpoint (flushed to disk, so a crash keeps everything up to the last checkpoint) and the end
/// chunk when the battle stops. The file is created new: nothing already there is overwritten.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private FileStream? file;

    public string Path { get; }

    /// <summary>The tick of the last checkpoint written (0 before the first).</summary>
    public int LastCheckpointTick { get; private set; }

    public bool IsFinished => file == null;

    public ReplayRecorder(string path, BattleReplay header)
    {
        Path = path;
        file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        try
        {
            Append(header.HeaderBytes());
        }
        catch
        {
            file.Dispose();
            file = null;
            throw;
        }
    }

    /// <summary>The actions applied since the last checkpoint and the state hash at this one.</summary>
    public void Checkpoint(IReadOnlyList<ReplayAction> actions, ReplayCheckpoint checkpoint, IReadOnlyList<StatePartHash> parts)
    {
        if (checkpoint.Tick <= LastCheckpointTick)
        {
            throw new InvalidOperationException($"checkpoint tick {checkpoint.Tick} after tick {LastCheckpointTick}");
        }
        Append(BattleReplay.SegmentChunk(actions, checkpoint, parts));
        LastCheckpointTick = checkpoint.Tick;
    }

    /// <summary>The end: the battle's length, result and how it stopped; the file is closed.</summary>
    public void Finish(int tickCount, int winCampId, int resultTick, ReplayEnding ending)
    {
        var end = new BattleReplay { TickCount = tickCount, WinCampId = winCampId, ResultTick = resultTick, Ending = ending };
        Append(end.EndChunk());
        Dispose();
    }

    private void Append(byte[] bytes)
    {
        if (file == null)
        {
            throw new InvalidOperationException($"{Path}: the recording is closed");
        }
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }

    /// <summary>Closes the file where it stands (what a crash would leave).</summary>
    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
