/*
 * Looks up the ids and names by which troops, roles, stories and campaigns point at other records,
 * and reports those that lead nowhere. Run passes the same content and diagnostics to five static
 * passes that share nothing else, so none depends on another having run first. Beyond existence,
 * the passes compare a layout's troop type count with what the role needs, and check that default
 * player roles and tutorial roles stand in the story lists that battle setup relies on.
 * StrengthsCheck also calls LayoutFor, so both checks judge a role by the same layout.
 */
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.DataTool.Checks;

/// <summary>
/// Every name and id that one table uses for a record of another exists: troop to bullet type,
/// role to troop and formation types, story to campaigns and roles, campaign to maps and roles,
/// and the fixed role ids of the tutorial battle in story 1.
/// </summary>
public sealed class ReferencesCheck : IContentCheck
{
    public string Name => "references";

    public void Run(ContentSet content, DiagnosticList diagnostics)
    {
        CheckTroops(content, diagnostics);
        CheckRoles(content, diagnostics);
        CheckStories(content, diagnostics);
        CheckCampaigns(content, diagnostics);
        CheckTutorial(content, diagnostics);
    }

    private static void CheckTroops(ContentSet content, DiagnosticList diagnostics)
    {
        foreach (Sourced<TroopData> t in content.Troops)
        {
            // The finding goes on the troop's row, in the column holding the name, because a
            // missing bullet type has no row of its own to point at.
            if (content.FindBullet(t.Value.BType) == null)
            {
                diagnostics.Add(t.At("bulletType", $"{t.Value.MType} fires {t.Value.BType}, which {ContentLayout.BULLETS} does not define"));
            }
        }
    }

    /// <summary>The layout a role's formations are built on when it brings <paramref name="typeCount"/> troop types.</summary>
    public static FormationType LayoutFor(StoryData.RoleData role, int typeCount) =>
        FourAltars.Battle.Setup.CatalogueReferences.LayoutFor(role, typeCount);

    private static void CheckRoles(ContentSet content, DiagnosticList diagnostics)
    {
        foreach (Sourced<StoryData.RoleData> r in content.Roles)
        {
            StoryData.RoleData role = r.Value;
            // With no troop types there is no layout to choose, so the role gets this one finding
            // and its formation entries stay unchecked until it has a type.
            if (role.UTypeArray.Length == 0)
            {
                diagnostics.Add(r.At("unitInfos", $"role {role.Id} brings no troop type"));
                continue;
            }
            foreach (TroopType t in role.UTypeArray)
            {
                if (content.FindTroop(t) == null)
                {
                    diagnostics.Add(r.At("unitInfos", $"role {role.Id} brings {t}, which {ContentLayout.TROOPS} does not define"));
                }
            }
            // Every entry is checked, even one the role's own type count would not use: a role
            // with two troop types is still reported for a wrong fType_2.
            for (int i = 0; i < role.DefaultFormTypeArray.Length; i++)
            {
                FormationType f = role.DefaultFormTypeArray[i];
                string column = $"fType_{i}";
                FormationSource? layout = content.FindFormation(f);
                if (layout == null)
                {
                    diagnostics.Add(r.At(column, $"role {role.Id} names formation {f}, which {ContentLayout.FORMATIONS_FOLDER}/ does not hold"));
                }
                else if (layout.Data.SupportingUnitTypeCount != i + 1)
                {
                    // Entry i is taken for formations of i + 1 troop types (a split builds one-type formations on entry 0).
                    diagnostics.Add(r.At(column, $"formation {f} holds {layout.Data.SupportingUnitTypeCount} troop types; entry {i} is used for formations of {i + 1}"));
                }
            }
            // The loop above judges the entries as written; this judges the layout that the battle
            // setup rule picks for all of the role's types together. A role with 3 types whose
            // pick holds 2 is reported here, on unitInfos rather than on an fType column.
            FormationType used = LayoutFor(role, role.UTypeArray.Length);
            FormationSource? usedLayout = content.FindFormation(used);
            if (usedLayout == null)
            {
                diagnostics.Add(r.At("unitInfos", $"role {role.Id} has {role.UTypeArray.Length} troop types and deploys on {used}, which {ContentLayout.FORMATIONS_FOLDER}/ does not hold"));
            }
            else if (usedLayout.Data.SupportingUnitTypeCount != role.UTypeArray.Length)
            {
                diagnostics.Add(r.At("unitInfos", $"role {role.Id} has {role.UTypeArray.Length} troop types but deploys on {used}, which holds {usedLayout.Data.SupportingUnitTypeCount}"));
            }
        }
    }

    /// <summary>
    /// Shared by the three role lists of a story; the caller names the column so that the finding
    /// lands on the right list. An empty list passes, and an id listed twice is reported twice.
    /// </summary>
    private static void CheckRoleList(ContentSet content, DiagnosticList diagnostics, Sourced<StoryData> s, string column, MFList<int> ids)
    {
        for (int i = 0; i < ids.Count; i++)
        {
            if (content.FindRole(ids[i]) == null)
            {
                diagnostics.Add(s.At(column, $"story {s.Value.Id} lists role {ids[i]}, which {ContentLayout.ROLES} does not define"));
            }
        }
    }

    private static void CheckStories(ContentSet content, DiagnosticList diagnostics)
    {
        foreach (Sourced<StoryData> s in content.Stories)
        {
            CheckRoleList(content, diagnostics, s, "playerRoles", s.Value.PlayerRolesDataIdList);
            CheckRoleList(content, diagnostics, s, "campAIRoles", s.Value.CampAIRolesDataIdList);
            CheckRoleList(content, diagnostics, s, "noCampAIRoles", s.Value.NoCampAIRolesDataIdList);
            int[] levels = s.Value.CampaignsRefsLevels;
            // The level number is zero-based in both the column name and the message, so the first
            // level is campaign_0 and "level 0".
            for (int i = 0; i < levels.Length; i++)
            {
                if (content.FindCampaign(levels[i]) == null)
                {
                    diagnostics.Add(s.At($"campaign_{i}", $"level {i} of story {s.Value.Id} plays campaign {levels[i]}, which {ContentLayout.CAMPAIGNS} does not define"));
                }
            }
        }
    }

    private static void CheckCampaigns(ContentSet content, DiagnosticList diagnostics)
    {
        foreach (Sourced<CampaignData> c in content.Campaigns)
        {
            CampaignData campaign = c.Value;
            for (int i = 0; i < campaign.mapIdList.Count; i++)
            {
                if (content.FindMap(campaign.mapIdList[i]) == null)
                {
                    diagnostics.Add(c.At("mapIds", $"campaign {campaign.Id} plays map {campaign.mapIdList[i]}, which {ContentLayout.MAPS_FOLDER}/ does not hold"));
                }
            }
            MFList<int> players = campaign.DefaultPlayerRolesIdList;
            for (int i = 0; i < players.Count; i++)
            {
                if (content.FindRole(players[i]) == null)
                {
                    diagnostics.Add(c.At("defaultPlayerRoles", $"campaign {campaign.Id} gives the player role {players[i]}, which {ContentLayout.ROLES} does not define"));
                    // An undefined role is reported once and skipped, since asking whether the
                    // stories list it would only add findings about the same id.
                    continue;
                }
                // A campaign can be played by several stories, and each one that lacks the role
                // adds its own finding on the campaign's row. If no story plays the campaign,
                // nothing is compared.
                foreach (Sourced<StoryData> s in content.StoriesPlaying(campaign.Id))
                {
                    // A default role without player infos is skipped at battle setup: it would silently not fight.
                    if (!s.Value.PlayerRolesDataIdList.Contains(players[i]))
                    {
                        diagnostics.Add(c.At("defaultPlayerRoles", $"role {players[i]} is not among the player roles of story {s.Value.Id}, so it would never fight"));
                    }
                }
            }
            // Camps count from 0 in the column name but from 1 in the message: index 0 is column
            // defaultAIRoles_0 and "computer camp 1". These roles are only looked up in the role
            // table, not compared with the story's computer role lists.
            for (int camp = 0; camp < campaign.DefaultAIRolesIdListRefsCamps.Count; camp++)
            {
                MFList<int> ids = campaign.DefaultAIRolesIdListRefsCamps[camp];
                for (int i = 0; i < ids.Count; i++)
                {
                    if (content.FindRole(ids[i]) == null)
                    {
                        diagnostics.Add(c.At($"defaultAIRoles_{camp}", $"campaign {campaign.Id} gives computer camp {camp + 1} role {ids[i]}, which {ContentLayout.ROLES} does not define"));
                    }
                }
            }
        }
    }

    private static void CheckTutorial(ContentSet content, DiagnosticList diagnostics)
    {
        Sourced<StoryData>? story = content.FindStory(WarUtils.DEFAULT_STORY_ID);
        // Falls back to the bare table name when no stories table was loaded, so the missing story
        // can still be reported against a path.
        string stories = content.StoriesTable?.DisplayPath ?? ContentLayout.STORIES;
        // The role checks below read this story's lists, so they cannot run without it. Line and
        // column are 0 because there is no row to point at.
        if (story == null)
        {
            diagnostics.Add(stories, 0, 0, $"story {WarUtils.DEFAULT_STORY_ID} is missing; the game and its tutorial battle play it");
            return;
        }
        foreach (int id in TutorialRoles.PLAYER)
        {
            // Being listed is tested first, so each id gives at most one finding here. An id that
            // is listed but undefined is also reported by CheckStories, which walks the same list.
            if (!story.Value.PlayerRolesDataIdList.Contains(id))
            {
                diagnostics.Add(story.At("playerRoles", $"the tutorial battle and the first role selection field role {id}; story {story.Value.Id} must list it"));
            }
            else if (content.FindRole(id) == null)
            {
                diagnostics.Add(story.At("playerRoles", $"tutorial role {id} is listed but {ContentLayout.ROLES} does not define it"));
            }
        }
        for (int camp = 0; camp < TutorialRoles.COMPUTER_CAMPS.Length; camp++)
        {
            foreach (int id in TutorialRoles.COMPUTER_CAMPS[camp])
            {
                // Existence is tested first here, and an undefined role is placed on the role
                // table without a row. Role 105 stands in camps 1 and 2, so if it were missing it
                // would be reported once for each.
                if (content.FindRole(id) == null)
                {
                    diagnostics.Add(content.RolesTable?.DisplayPath ?? ContentLayout.ROLES, 0, 0,
                        $"the tutorial battle fields role {id} in computer camp {camp + 1}; it is not defined");
                }
                else if (!story.Value.CampAIRolesDataIdList.Contains(id) && !story.Value.NoCampAIRolesDataIdList.Contains(id))
                {
                    // Without a place in one of these lists the role gets no saved infos for its camp.
                    diagnostics.Add(story.At("campAIRoles", $"the tutorial battle fields role {id} in computer camp {camp + 1}; story {story.Value.Id} must list it as a computer role"));
                }
            }
        }
    }
}
