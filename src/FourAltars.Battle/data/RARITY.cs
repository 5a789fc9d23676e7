namespace FourAltars.Data;

/// <summary>Rarity of a role, shown in the role list and the battle result.</summary>
public enum RARITY : byte
{
    COMMON = 0,
    EPIC = 1,
    LEGENDARY = 2,
}
