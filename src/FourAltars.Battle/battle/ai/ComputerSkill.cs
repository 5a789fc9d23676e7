namespace FourAltars.Battle.AI;

/// <summary>
/// How well the computer plays, made only of what its formations decide and how fast they react:
/// the tick before which none of them gives an order, the steps between two decisions, and how
/// much noise blurs the altar scores (a blurred score picks poorer targets and switches more).
/// A hard computer also goes for the person's altars before those of the other computer camps,
/// comes to the help of an altar of its camp that an enemy squad walks up to, and while it waits
/// for its first order already guards the altars it started on.
/// Troops, life and the battle's rules are the same at every level. The first level of a story
/// is where a newcomer learns to take altars: there the computer holds back for two minutes and more.
/// </summary>
public sealed class ComputerSkill
{
    public static readonly ComputerSkill Easy = new(ComputerSkillLevel.Easy, 90, 15, 40, 2.5f, 0f, 0f, false);
    public static readonly ComputerSkill Normal = new(ComputerSkillLevel.Normal, 60, 5, 20, 1.0f, 0f, 0f, false);
    public static readonly ComputerSkill Hard = new(ComputerSkillLevel.Hard, 15, 3, 10, 0.8f, 20f, HARD_THREATENED_ALTAR_BONUS, true);

    public readonly ComputerSkillLevel Level;
    /// <summary>No formation of the computer marches anywhere before this tick (a person needs that long to look).</summary>
    public readonly int FirstOrderTick;
    /// <summary>Fewest and most formation steps between two decisions.</summary>
    public readonly int MinStep;
    public readonly int MaxStep;
    /// <summary>Scale of the plus or minus 5 of noise on every altar score.</summary>
    public readonly float ScoreNoise;
    /// <summary>Added to the score of an altar the local player holds.</summary>
    public readonly float LocalPlayerAltarBonus;
    /// <summary>Added to the score of an altar the formation's own camp carries while an enemy squad stands in its danger zone.</summary>
    public readonly float ThreatenedAltarBonus;
    /// <summary>Before its first order it already guards what it started on (carriers hold, squads by an own altar defend it), marching nowhere.</summary>
    public readonly bool GuardsDuringWait;

    public const float HARD_THREATENED_ALTAR_BONUS = 30f;

    /// <summary>
    /// Ticks the computer waits on top of its skill's first order, per story level (later levels wait no
    /// longer) and skill (easy, normal, hard): the easier computer lets a newcomer settle on its altars longer.
    /// </summary>
    public static readonly int[][] LEVEL_WAIT_TICKS = { new[] { 720, 720, 560 } };

    private ComputerSkill(ComputerSkillLevel level, int firstOrderTick, int minStep, int maxStep, float scoreNoise,
        float localPlayerAltarBonus, float threatenedAltarBonus, bool guardsDuringWait)
    {
        Level = level;
        FirstOrderTick = firstOrderTick;
        MinStep = minStep;
        MaxStep = maxStep;
        ScoreNoise = scoreNoise;
        LocalPlayerAltarBonus = localPlayerAltarBonus;
        ThreatenedAltarBonus = threatenedAltarBonus;
        GuardsDuringWait = guardsDuringWait;
    }

    public static ComputerSkill Of(ComputerSkillLevel level) => level switch
    {
        ComputerSkillLevel.Easy => Easy,
        ComputerSkillLevel.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The skill as it plays on a story level (counted from 0): its first order comes after the level's wait.</summary>
    public static ComputerSkill AtLevel(ComputerSkillLevel level, int processLevel)
    {
        ComputerSkill skill = Of(level);
        int wait = processLevel >= 0 && processLevel < LEVEL_WAIT_TICKS.Length ? LEVEL_WAIT_TICKS[processLevel][(int)level] : 0;
        return wait == 0 ? skill : new ComputerSkill(level, skill.FirstOrderTick + wait, skill.MinStep, skill.MaxStep, skill.ScoreNoise,
            skill.LocalPlayerAltarBonus, skill.ThreatenedAltarBonus, skill.GuardsDuringWait);
    }

    /// <summary>A level stored as one byte (replays, snapshots); an unknown one is refused where it stands.</summary>
    public static ComputerSkillLevel ReadLevel(Data.RecordReader r)
    {
        int at = r.Offset;
        int skill = r.ReadByte();
        if (skill > (int)ComputerSkillLevel.Hard)
        {
            throw r.ErrorAt(at, $"unknown computer skill {skill}");
        }
        return (ComputerSkillLevel)skill;
    }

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
