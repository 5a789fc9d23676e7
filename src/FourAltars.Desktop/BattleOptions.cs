namespace FourAltars.Desktop;

/// <summary>What the battle verb sets up: the story level, the seed index, who commands, and hash printing.</summary>
public sealed class BattleOptions
{
    public int Level = 1;
    public int Seed;
    public bool AllAI;

    /// <summary>Print "tick T hash H" every K ticks (0: never).</summary>
    public int HashEvery;
}
