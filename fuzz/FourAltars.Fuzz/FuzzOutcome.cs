namespace FourAltars.Fuzz;

/// <summary>What one mutant did to the game.</summary>
public enum FuzzOutcome
{
    /// <summary>Refused with the game's own message (a data error, a kept-aside save, a replay error).</summary>
    CleanError,

    /// <summary>Accepted, and the game behaved exactly as with the original bytes.</summary>
    AcceptedSame,

    /// <summary>Accepted, and the game behaved differently (a changed value that is still valid).</summary>
    AcceptedDifferent,

    /// <summary>An exception escaped the game's handling.</summary>
    Crash,

    /// <summary>The case did not finish within its time limit.</summary>
    Hang,
}
