namespace FourAltars.Battle;

public enum PlayerWarResultType
{
    NONE = 0,
    WIN = 1,
    LOSE = 2,

    /// <summary>The player left the field: no trophies, and the battle stops where it stood.</summary>
    RETREAT = 3,
}
