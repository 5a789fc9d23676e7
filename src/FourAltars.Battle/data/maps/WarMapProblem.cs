namespace FourAltars.Data.Maps;

/// <summary>
/// A rule a map breaks, at the altar or spawn it concerns: <see cref="Index"/> is the altar's
/// index, or the camp of a spawn with <see cref="Spawn"/> its index in the camp.
/// </summary>
public sealed record WarMapProblem(WarMapProblem.Site At, int Index, int Spawn, string Message)
{
    public enum Site
    {
        Altar,
        Spawn,
    }
}
