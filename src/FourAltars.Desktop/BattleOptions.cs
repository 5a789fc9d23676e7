namespace FourAltars.Desktop;

/// <summary>What the battle verb sets up: the story level, the seed index, who commands, hash printing and sound.</summary>
public sealed class BattleOptions
{
    /// <summary>The story's level counted from 0, as the battle counts it; the command line and the HUD show it plus one.</summary>
    public int Level = 1;
    public int Seed;
    public bool AllAI;

    /// <summary>The newcomer stand-in plays the player's side through the window's input instead of the mouse.</summary>
    public bool StandIn;

    /// <summary>How the computer plays.</summary>
    public FourAltars.Battle.AI.ComputerSkillLevel Skill = FourAltars.Battle.AI.ComputerSkillLevel.Normal;

    /// <summary>Print "tick T hash H" every K ticks (0: never).</summary>
    public int HashEvery;

    /// <summary>Music and sound off, through the same switches as the settings window.</summary>
    public bool Mute;

    /// <summary>Where to write the battle's replay when the window closes (null: nowhere).</summary>
    public string? ReplayPath;

    /// <summary>Print "selection ..." when the selection changes and "order ..." for each formation ordered.</summary>
    public bool LogCommands;

    /// <summary>The scenery the window flags ask for; null: the display settings'.</summary>
    public FourAltars.Presentation.Field.SceneryDensity? Scenery;
}
