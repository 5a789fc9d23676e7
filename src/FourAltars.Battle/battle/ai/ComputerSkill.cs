namespace FourAltars.Battle.AI;

/// <summary>
/// How well the computer plays, made only of what its formations decide and how fast they react:
/// the tick before which none of them gives an order, the steps between two decisions, and how
/// much noise blurs the altar scores (a blurred score picks poorer targets and switches more).
/// Troops, life and the battle's rules are the same at every level.
/// </summary>
public sealed class ComputerSkill
{
    public static readonly ComputerSkill Easy = new(ComputerSkillLevel.Easy, 90, 10, 30, 1.5f);
    public static readonly ComputerSkill Normal = new(ComputerSkillLevel.Normal, 60, 5, 20, 1.0f);
    public static readonly ComputerSkill Hard = new(ComputerSkillLevel.Hard, 15, 4, 14, 0.4f);

    public readonly ComputerSkillLevel Level;
    /// <summary>No formation of the computer orders anything before this tick (a person needs that long to look).</summary>
    public readonly int FirstOrderTick;
    /// <summary>Fewest and most formation steps between two decisions.</summary>
    public readonly int MinStep;
    public readonly int MaxStep;
    /// <summary>Scale of the plus or minus 5 of noise on every altar score.</summary>
    public readonly float ScoreNoise;

    private ComputerSkill(ComputerSkillLevel level, int firstOrderTick, int minStep, int maxStep, float scoreNoise)
    {
        Level = level;
        FirstOrderTick = firstOrderTick;
        MinStep = minStep;
        MaxStep = maxStep;
        ScoreNoise = scoreNoise;
    }

    public static ComputerSkill Of(ComputerSkillLevel level) => level switch
    {
        ComputerSkillLevel.Easy => Easy,
        ComputerSkillLevel.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The level named "easy", "normal" or "hard" (any case); false for anything else.</summary>
    public static bool TryParse(string? name, out ComputerSkillLevel level)
    {
        switch (name?.ToLowerInvariant())
        {
            case "easy":
                level = ComputerSkillLevel.Easy;
                return true;
            case "normal":
                level = ComputerSkillLevel.Normal;
                return true;
            case "hard":
                level = ComputerSkillLevel.Hard;
                return true;
            default:
                level = ComputerSkillLevel.Normal;
                return false;
        }
    }

    public static string NameOf(ComputerSkillLevel level) => level switch
    {
        ComputerSkillLevel.Easy => "easy",
        ComputerSkillLevel.Hard => "hard",
        _ => "normal",
    };
}
