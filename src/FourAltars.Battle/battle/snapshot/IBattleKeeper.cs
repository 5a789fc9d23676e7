namespace FourAltars.Battle.Snapshot;

/// <summary>
/// Keeps a game battle so that it can be taken up again after the window closes or the game stops:
/// told after every tick (to save as it goes), when a saved battle stands at its tick again, when
/// one cannot be taken up, and when the battle is decided (its save is then of no use).
/// </summary>
public interface IBattleKeeper
{
    /// <summary>The saved battle to take up again instead of starting a new one; null for a new battle.</summary>
    BattleSnapshot? Resuming { get; }

    /// <summary>A tick has run all its steps: the battle stands between two ticks.</summary>
    void AfterTick(WarManager war);

    /// <summary>The saved battle stands at its saved tick again, state for state; from here the player goes on.</summary>
    void Resumed(WarManager war);

    /// <summary>The saved battle could not be brought back (the reason says why); the battle goes back to the menu.</summary>
    void ResumeRefused(string why);

    /// <summary>Won, lost or given up: nothing is left to take up.</summary>
    void Decided();
}
