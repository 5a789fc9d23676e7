namespace FourAltars.Data;

/// <summary>Formation layouts; one byte in files. TEMP marks the in-memory deployment layouts, never stored.</summary>
public enum FormationType : byte
{
    DEFAULT = 0,
    TEMP = 1,
    SQUARE_FORMATION_DEFAULT_1 = 2,
    SQUARE_FORMATION_DEFAULT_2 = 3,
    SQUARE_FORMATION_DEFAULT_3 = 4,
    MIX_FORMATION_3_9_CLOSE_SQUARE = 5,
}
