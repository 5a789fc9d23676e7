using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.DataTool.Checks;

/// <summary>
/// The numbers the rules depend on: a map can be won (at least four altars) and holds every camp
/// and role a campaign puts on it, the tutorial map has the altars and camps the tutorial uses,
/// computer camps field someone, and no story has levels its trophy table cannot unlock.
/// </summary>
public sealed class CountsCheck : IContentCheck
{
    /// <summary>A battle is won by holding this many altars at once.</summary>
    public const int MIN_ALTARS_PER_MAP = FourAltars.Data.Maps.WarMap.MIN_ALTARS;

    public const int MIN_CAMPS_PER_MAP = FourAltars.Data.Maps.WarMap.MIN_CAMPS;

    /// <summary>The tutorial battle fields the player and three computer camps of three roles each.</summary>
    public const int TUTORIAL_CAMPS = 4;

    public string Name => "counts";

    public void Run(ContentSet content, DiagnosticList diagnostics)
    {
        foreach (MapContent m in content.Maps)
        {
            CheckMap(m, diagnostics);
        }
        foreach (Sourced<CampaignData> c in content.Campaigns)
        {
            CheckCampaign(content, c, diagnostics);
        }
        foreach (Sourced<StoryData> s in content.Stories)
        {
            int levels = s.Value.CampaignsRefsLevels.Length;
            if (levels > WarUtils.LEVEL_REFS_TROPHIES.Length)
            {
                diagnostics.Add(s.At("campaignsCount", $"story {s.Value.Id} has {levels} levels; trophies unlock only {WarUtils.LEVEL_REFS_TROPHIES.Length}"));
            }
        }
        CheckTutorialMaps(content, diagnostics);
        if (content.AINames.Count == 0)
        {
            diagnostics.Add(content.AINamesTable?.DisplayPath ?? ContentLayout.AI_NAMES, 0, 0, "holds no name; computer players need at least one");
        }
    }

    /// <summary>Line to blame for a map-wide count: its last altar, else its grid.</summary>
    private static int SummaryLine(MapContent m) => m.Source.Altars.Count > 0 ? m.Source.Altars[^1].Line : m.Source.GridLine;

    private static void CheckMap(MapContent m, DiagnosticList diagnostics)
    {
        int altars = m.Source.Altars.Count;
        if (altars < MIN_ALTARS_PER_MAP)
        {
            diagnostics.Add(m.DisplayPath, SummaryLine(m), 1,
                $"map {m.Source.Id} has {altars} altar{(altars == 1 ? "" : "s")}; holding {MIN_ALTARS_PER_MAP} wins, so it needs at least {MIN_ALTARS_PER_MAP}");
        }
        if (m.Source.Camps.Count < MIN_CAMPS_PER_MAP)
        {
            diagnostics.Add(m.DisplayPath, m.Source.Camps.Count > 0 ? m.Source.Camps[^1].Line : m.Source.GridLine, 1,
                $"map {m.Source.Id} has {m.Source.Camps.Count} camp(s); a battle needs at least {MIN_CAMPS_PER_MAP}");
        }
    }

    private static void CheckCampaign(ContentSet content, Sourced<CampaignData> c, DiagnosticList diagnostics)
    {
        CampaignData campaign = c.Value;
        if (campaign.PlayerRolesCount < 1)
        {
            diagnostics.Add(c.At("playerRolesCount", $"campaign {campaign.Id} lets the player field no role"));
        }
        int defaults = campaign.DefaultPlayerRolesIdList.Count;
        if (defaults > campaign.PlayerRolesCount)
        {
            diagnostics.Add(c.At("defaultPlayerRoles", $"{defaults} default roles exceed the {campaign.PlayerRolesCount} roles the player fields"));
        }
        for (int i = 0; i < campaign.AIRolesCountRefsAICamps.Count; i++)
        {
            int wanted = campaign.AIRolesCountRefsAICamps[i];
            int fixedRoles = campaign.DefaultAIRolesIdListRefsCamps[i].Count;
            if (wanted < 1)
            {
                diagnostics.Add(c.At($"aiRolesCount_{i}", $"computer camp {i + 1} fields no role"));
            }
            if (fixedRoles > wanted)
            {
                diagnostics.Add(c.At($"defaultAIRoles_{i}", $"{fixedRoles} fixed roles exceed the {wanted} roles computer camp {i + 1} fields"));
            }
        }
        for (int k = 0; k < campaign.mapIdList.Count; k++)
        {
            MapContent? m = content.FindMap(campaign.mapIdList[k]);
            if (m == null)
            {
                continue;
            }
            int perCamp = m.Source.MaxItemPerCamp;
            if (campaign.CampsCount > m.Source.Camps.Count)
            {
                diagnostics.Add(c.At("camps", $"campaign {campaign.Id} fights {campaign.CampsCount} camps but map {m.Source.Id} has spawns for {m.Source.Camps.Count}"));
            }
            // Every role of a camp needs a spawn of its own: the role index picks the spawn.
            if (defaults > perCamp)
            {
                diagnostics.Add(c.At("defaultPlayerRoles", $"{defaults} default roles but map {m.Source.Id} has {perCamp} spawns per camp"));
            }
            for (int i = 0; i < campaign.DefaultAIRolesIdListRefsCamps.Count; i++)
            {
                int fixedRoles = campaign.DefaultAIRolesIdListRefsCamps[i].Count;
                if (fixedRoles > perCamp)
                {
                    diagnostics.Add(c.At($"defaultAIRoles_{i}", $"{fixedRoles} fixed roles but map {m.Source.Id} has {perCamp} spawns per camp"));
                }
            }
        }
    }

    /// <summary>The tutorial is the first battle of story 1 and always plays its own map, which must exist and suit it.</summary>
    private static void CheckTutorialMaps(ContentSet content, DiagnosticList diagnostics)
    {
        Sourced<StoryData>? story = content.FindStory(WarUtils.DEFAULT_STORY_ID);
        if (story == null || story.Value.CampaignsRefsLevels.Length == 0)
        {
            return;
        }
        MapContent? m = content.FindMap(WarUtils.TUTORIAL_MAP_ID);
        if (m == null)
        {
            diagnostics.Add(story.At("campaign_0", $"the tutorial battle is played on map {WarUtils.TUTORIAL_MAP_ID}, which the content lacks"));
            return;
        }
        int altarsNeeded = TutorialRoles.CAMERA_ALTARS.Max() + 1;
        int rolesPerCamp = TutorialRoles.COMPUTER_CAMPS.Max(c => c.Length);
        if (m.Source.Altars.Count < altarsNeeded)
        {
            diagnostics.Add(m.DisplayPath, SummaryLine(m), 1,
                $"the tutorial battle is played on map {m.Source.Id} and turns the camera to altar {altarsNeeded - 1}; the map has {m.Source.Altars.Count} altars");
        }
        if (m.Source.Camps.Count < TUTORIAL_CAMPS || m.Source.MaxItemPerCamp < rolesPerCamp)
        {
            diagnostics.Add(m.DisplayPath, m.Source.Camps.Count > 0 ? m.Source.Camps[0].Line : m.Source.GridLine, 1,
                $"the tutorial battle is played on map {m.Source.Id} with {TUTORIAL_CAMPS} camps of {rolesPerCamp} roles; the map has {m.Source.Camps.Count} camps of {m.Source.MaxItemPerCamp} spawns");
        }
    }
}
