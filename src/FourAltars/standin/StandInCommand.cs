namespace FourAltars.StandIn;

/// <summary>
/// One command of the stand-in, as a person gives it: select one own squad, then order it at a
/// point. The target is an altar's cell (move onto it) or an enemy squad (attack it).
/// </summary>
public readonly record struct StandInCommand(int SquadId, StandInCommand.TargetKind Kind, int TargetIndex)
{
    public enum TargetKind
    {
        /// <summary>The cell of altar TargetIndex.</summary>
        Altar,
        /// <summary>The enemy squad of id TargetIndex.</summary>
        Enemy,
    }
}
