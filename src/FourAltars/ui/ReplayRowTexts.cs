/*
 * Composes the localised texts that describe a recorded battle: level, date, camps, result, length
 * and skill. The methods keep no state and look names up in the story and campaign data on each
 * call. A replay may refer to data that is not there, so the lookups fall back to an empty name or
 * the bare id. Levels and camps are stored from 0 and shown from 1. Length is the shared time
 * format, used by Parent and by the timeline bar too.
 */
using System.Globalization;
using FourAltars.Battle.AI;
using FourAltars.Battle.Replay;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>What a row of the replays window says about one replay, in the player's language.</summary>
public static class ReplayRowTexts
{
    /// <summary>"Level 3: name".</summary>
    public static string Level(BattleReplay r)
    {
        // Stays empty when the story, the level or the campaign is not found. The range check has
        // to come before GetCampaignIdByLevelIndex is called. A ProcessLevel of 2 without a known
        // campaign still reads as level 3, only without a name.
        string name = "";
        if (StoryManager.Instance.storiesDataDict.TryGetValue(r.StoryId, out StoryData? story)
            && r.ProcessLevel >= 0 && r.ProcessLevel < story.CampaignsRefsLevels.Length
            && CampaignManager.Instance.campaignDatasDict.TryGetValue(story.GetCampaignIdByLevelIndex(r.ProcessLevel), out CampaignData? c))
        {
            name = Localization.Get(c.CampaignName);
        }
        string level = string.Format(CultureInfo.InvariantCulture, Localization.Get("Level {0}: {1}"), r.ProcessLevel + 1, name);
        return r.Tutorial ? level + " · " + Localization.Get("First battle") : level;
    }

    /// <summary>
    /// DateTime.MinValue stands for no known date and gives an empty text; other times are
    /// converted from UTC to the local zone.
    /// </summary>
    public static string When(DateTime utc) =>
        utc == DateTime.MinValue ? "" : utc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>Each camp with its roles, the player's first: "You: A, B · Computer 2: C".</summary>
    public static string Camps(BattleReplay r)
    {
        var parts = new List<string>();
        // The player's camp gets sort key 0 and the others 1, then the camp id decides. OrderBy
        // yields a new sequence, so the replay's own list keeps its order.
        foreach (ReplayCamp camp in r.Camps.OrderBy(c => c.IsPlayer ? 0 : 1).ThenBy(c => c.CampId))
        {
            var names = new List<string>();
            foreach (int id in camp.RoleDataIds)
            {
                names.Add(RoleName(id));
            }
            string who = camp.IsPlayer ? Localization.Get("You")
                : string.Format(CultureInfo.InvariantCulture, Localization.Get("Computer {0}"), camp.CampId + 1);
            parts.Add(who + ": " + string.Join(", ", names));
        }
        return string.Join("  ·  ", parts);
    }

    /// <summary>A camp's roles by name: "A, B".</summary>
    public static string Roles(ReplayCamp camp) => string.Join(", ", camp.RoleDataIds.Select(RoleName));

    /// <summary>
    /// A role that the story data does not know is shown by its id, so the row still lists every
    /// role of the camp.
    /// </summary>
    private static string RoleName(int id) =>
        StoryManager.Instance.rolesDataDict.TryGetValue(id, out StoryData.RoleData? role)
            ? Localization.Get(role.Name)
            : id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Victory or defeat for the player, which camp won in a battle of computers, or how the battle stopped.</summary>
    public static string Result(BattleReplay r)
    {
        // Retreat and Cut decide the text whatever WinCampId says. Left counts only while there is
        // no winner: with one, it falls through to the victory or defeat texts below.
        switch (r.Ending)
        {
            case ReplayEnding.Retreat:
                return Localization.Get("Retreat");
            case ReplayEnding.Cut:
                return Localization.Get("Cut short");
            case ReplayEnding.Left when r.WinCampId < 0:
                return Localization.Get("Left");
        }
        if (r.WinCampId < 0)
        {
            return Localization.Get("No winner");
        }
        // No player camp means that computers fought among themselves, so the winner is named by
        // number: WinCampId 0 is shown as camp 1.
        ReplayCamp? mine = r.Camps.FirstOrDefault(c => c.IsPlayer);
        if (mine != null)
        {
            return Localization.Get(mine.CampId == r.WinCampId ? "Victory" : "Defeat");
        }
        return string.Format(CultureInfo.InvariantCulture, Localization.Get("Camp {0} won"), r.WinCampId + 1);
    }

    /// <summary>The battle time the recording covers, m:ss.</summary>
    public static string Length(int ticks)
    {
        // Multiplying before dividing keeps the milliseconds of each tick, and the integer
        // division then drops the unfinished second. Minutes do not roll over into hours: 65
        // seconds give "1:05" and 3725 give "62:05".
        int seconds = ticks * Battle.TickManager.DEFAULT_TICK_INTERVAL_IN_MS / 1000;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);
    }

    /// <summary>
    /// Any level other than Easy and Hard reads as "Normal", including a value the enum does not
    /// define.
    /// </summary>
    public static string Skill(ComputerSkillLevel skill) => Localization.Get(skill switch
    {
        ComputerSkillLevel.Easy => "Easy",
        ComputerSkillLevel.Hard => "Hard",
        _ => "Normal",
    });

    /// <summary>"Taken over from FILE at m:ss", or empty.</summary>
    public static string Parent(BattleReplay r) => r.Parent.Length == 0 ? ""
        : string.Format(CultureInfo.InvariantCulture, Localization.Get("Taken over from {0} at {1}"), r.Parent, Length(r.ParentTick));
}
