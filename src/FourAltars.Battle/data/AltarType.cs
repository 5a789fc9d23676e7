namespace FourAltars.Data;

/// <summary>What an altar grants its carrier; written as one byte in map records.</summary>
public enum AltarType
{
    /// <summary>A type is drawn when the battle deploys its altars.</summary>
    DEFAULT = 0,
    ADD_ATK = 1,
    ADD_DEF = 2,
    ENHANCE_ATK_RANGE = 3,
    NORMAL = 4,

    /// <summary>Count of the values before it; never stored.</summary>
    MAX_INT = 5,
}
