using System.Runtime.CompilerServices;

namespace FourAltars.Battle;

/// <summary>The troop incarnation of each of a cell's four claims, held inside the cell.</summary>
[InlineArray(4)]
public struct CellStamps
{
    private int first;
}
