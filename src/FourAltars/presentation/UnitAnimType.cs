namespace FourAltars.Presentation;

/// <summary>The three baked clips of a unit.</summary>
public enum UnitAnimType
{
    IDLE = 0,
    RUN = 1,
    ATTACK = 2,
}
