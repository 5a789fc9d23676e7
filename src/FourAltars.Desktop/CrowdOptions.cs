namespace FourAltars.Desktop;

/// <summary>What the crowd verb sets up: how many units stand in view, and on which level's field.</summary>
public sealed class CrowdOptions
{
    public int Units = 1000;
    /// <summary>The story's level counted from 0; the command line shows it plus one.</summary>
    public int Level = 7;
    public int Seed;

    /// <summary>On-screen size in pixels below which units are drawn as sprites; null keeps the game's.</summary>
    public float? SpritesBelow;

    /// <summary>The scenery the window flags ask for; null: the display settings'.</summary>
    public FourAltars.Presentation.Field.SceneryDensity? Scenery;

    /// <summary>Whether the units cast their shadows (on, as in battle).</summary>
    public bool Shadows = true;
}
