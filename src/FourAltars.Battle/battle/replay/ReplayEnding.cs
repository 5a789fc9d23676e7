namespace FourAltars.Battle.Replay;

/// <summary>How a recorded battle stopped.</summary>
public enum ReplayEnding : byte
{
    /// <summary>A camp held four altars (or, for a headless run, the ticks ran out).</summary>
    Played = 0,
    /// <summary>The player retreated.</summary>
    Retreat = 1,
    /// <summary>The battle was left without a result (window closed, quit to the menu).</summary>
    Left = 2,
    /// <summary>The recording stops at its last checkpoint: the game stopped without closing it (a crash).</summary>
    Cut = 3,
}
