/*
 * Defines the --player and --skill flags shared by several verbs and converts their texts into the
 * values the battle code takes.
 */
using System.CommandLine;
using FourAltars.Battle.AI;
using FourAltars.Platform.Verbs;

namespace FourAltars.Desktop.Verbs;

/// <summary>--player ai|idle|stand-in (who plays the player's camp) and --skill easy|normal|hard (how the computer plays).</summary>
public static class PlayerFlag
{
    public enum Kind
    {
        Ai,
        Idle,
        StandIn,
    }

    /// <summary>
    /// Must hold the same words as Parse accepts: a name added only here would pass the command
    /// line and then throw there.
    /// </summary>
    public static readonly string[] Names = { "ai", "idle", "stand-in" };

    public static Option<string> Create(string description) =>
        VerbOptions.Choice("--player", "PLAYER", description, null, Names);

    /// <summary>
    /// A missing name counts as the computer, so callers for whom absence means something else must
    /// test for null first, as BattleVerb does.
    /// </summary>
    public static Kind Parse(string? name) => name switch
    {
        null or "ai" => Kind.Ai,
        "idle" => Kind.Idle,
        "stand-in" => Kind.StandIn,
        _ => throw new ArgumentException($"no player kind '{name}'", nameof(name)),
    };

    public static Option<string> Skill() =>
        VerbOptions.Choice("--skill", "SKILL", "how the computer plays: easy, normal or hard", "normal", "easy", "normal", "hard");

    public static ComputerSkillLevel ParseSkill(string name) =>
        ComputerSkill.TryParse(name, out ComputerSkillLevel level) ? level : throw new ArgumentException($"no computer skill '{name}'", nameof(name));
}
