namespace FourAltars.Desktop.UI;

/// <summary>The game's own flags: where saves live, which language to show, and who plays (a person or the stand-in).</summary>
public sealed class GameFlags
{
    public string? DataDir;
    public string? Language;

    /// <summary>The scenery the window flags ask for; null: the display settings'.</summary>
    public FourAltars.Presentation.Field.SceneryDensity? Scenery;

    /// <summary>The newcomer stand-in plays through the window's input from the first start on.</summary>
    public bool StandIn;

    /// <summary>Every battle's seed index (reproducible runs); null: drawn per battle.</summary>
    public int? Seed;

    /// <summary>The speed the stand-in sets with the battle's time buttons (an index of the speeds), or null.</summary>
    public int? SpeedIndex;

    /// <summary>A replay the game opens on once loaded, in place of the main window (the watch verb).</summary>
    public string? WatchOnStart;
}
