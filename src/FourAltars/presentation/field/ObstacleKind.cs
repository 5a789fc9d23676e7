namespace FourAltars.Presentation.Field;

/// <summary>What stands on a cell, as the map's author drew it; only the look depends on it.</summary>
public enum ObstacleKind : byte
{
    None,
    Wall,
    Rock,
    Water,
    Trees,
}
