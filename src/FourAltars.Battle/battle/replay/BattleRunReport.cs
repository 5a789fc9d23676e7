namespace FourAltars.Battle.Replay;

/// <summary>What a headless run printed and measured.</summary>
public sealed class BattleRunReport
{
    public int WinCampId = BattleReplay.NO_WINNER;
    /// <summary>The tick of the result, or the last tick run.</summary>
    public int EndTick;
    public ulong EndHash;
    public double MicrosecondsPerTick;
    public double BytesPerTick;
    public int MaxTroopsAlive;
    public readonly List<ReplayCheckpoint> Checkpoints = new();
    public readonly List<List<StatePartHash>> CheckpointParts = new();
    /// <summary>At a mismatch, the first part of the state that differs, when the recording has parts.</summary>
    public string? MismatchPart;
    /// <summary>First recorded checkpoint the run did not reproduce, when one was given.</summary>
    public ReplayCheckpoint? Mismatch;
    public ulong MismatchActualHash;
}
