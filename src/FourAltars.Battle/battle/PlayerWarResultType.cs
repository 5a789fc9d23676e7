namespace FourAltars.Battle;

public enum PlayerWarResultType
{
    NONE = 0,
    WIN = 1,
    LOSE = 2,
}
