using FourAltars.Battle.Replay;

namespace FourAltars.Shell;

/// <summary>One file of the replays folder: its replay as far as it reads, or why it cannot be read.</summary>
public sealed class ReplayEntry
{
    public required string Path { get; init; }

    public string FileName => System.IO.Path.GetFileName(Path);

    /// <summary>The replay, up to a cut when the recording was not closed; null when the file cannot be read.</summary>
    public BattleReplay? Replay { get; init; }

    /// <summary>Why the file cannot be read; null when it can.</summary>
    public string? Problem { get; init; }

    public bool Kept { get; init; }

    /// <summary>When the battle began (the file's time when the replay does not say).</summary>
    public DateTime StartedUtc { get; init; }

    public bool IsReadable => Replay != null;
}
