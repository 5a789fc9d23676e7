using System.Runtime.CompilerServices;

namespace FourAltars.Battle;

/// <summary>A cell's four troop claims (by slot), held inside the cell rather than in an array of their own.</summary>
[InlineArray(4)]
public struct CellTroops
{
    private Troop? first;
}
