/*
 * Cross-checks the loaded catalogues against each other and throws at the first broken reference.
 * Check runs one pass per catalogue, and each pass reads the manager singletons without changing
 * them, so the order of passes decides only which problem is reported first.
 * BattleCatalogues.LoadAll calls it once the catalogues are filled and before it resets the map
 * manager, which uses the same formation data. Calling it earlier would report records as missing
 * that are merely not loaded yet.
 */
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle.Setup;

/// <summary>
/// Once every catalogue is loaded, each id one asset uses for a record of another must exist, as
/// the data tool checks them in the content: troop to bullet type, role to troop types and to the
/// layouts its formations (and their splits) are built on, story to campaigns and roles (each once
/// per list), campaign to roles, and the roles the tutorial battle fields. A failure is a
/// <see cref="DataFormatException"/> naming the asset and record that holds the dangling id.
/// Maps load with their battle and are checked then.
/// </summary>
public static class CatalogueReferences
{
    /// <param name="tutorial">also the roles the guided first battle fields (the game; a headless battle never plays it)</param>
    public static void Check(bool tutorial)
    {
        CheckTroops();
        CheckRoles();
        CheckStories();
        CheckCampaigns();
        // LoadAll passes false, so a headless battle can run on content that lacks the tutorial's
        // roles.
        if (tutorial)
        {
            CheckTutorial();
        }
    }

    /// <summary>
    /// Builds the exception without throwing it. Callers write the throw themselves, which lets the
    /// compiler see that the path ends there and that a value tested for null is set afterwards.
    /// </summary>
    private static DataFormatException Dangling(string asset, string record, string problem) => new(asset, record, 0, problem);

    private static void CheckTroops()
    {
        foreach (TroopType type in TroopsManager.Instance.TroopTypeList)
        {
            // The null-forgiving mark relies on the manager holding a record for each type in its
            // own list.
            TroopData t = TroopsManager.Instance.GetTroopDataByType(type)!;
            if (BulletsManager.Instance.GetBulletData(t.BType) == null)
            {
                throw Dangling(TroopsManager.TROOP_DATA_PATH, $"troop data ({type})", $"fires {t.BType}, which {BulletsManager.BULLET_DATA_PATH} does not hold");
            }
        }
    }

    private static void CheckRoles()
    {
        // Sorting by id makes the report repeatable: with several bad roles, the lowest id is
        // named whatever order the dictionary gives.
        foreach (StoryData.RoleData role in StoryManager.Instance.rolesDataDict.Values.OrderBy(r => r.Id))
        {
            string record = $"role {role.Id}";
            // An empty list needs its own test, because both loops below would run zero times and
            // let the role through.
            if (role.UTypeArray.Length == 0)
            {
                throw Dangling(StoryManager.ROLES_DATA_PATH, record, "brings no troop type");
            }
            foreach (TroopType t in role.UTypeArray)
            {
                if (TroopsManager.Instance.GetTroopDataByType(t) == null)
                {
                    throw Dangling(StoryManager.ROLES_DATA_PATH, record, $"brings {t}, which {TroopsManager.TROOP_DATA_PATH} does not hold");
                }
            }
            // A formation of n types is built on layout n; a split builds formations of fewer.
            for (int n = 1; n <= role.UTypeArray.Length; n++)
            {
                // The role's own layouts come first and the square defaults fill the gap. With
                // three troop types and two own layouts, n = 1 and 2 take entries 0 and 1, and n =
                // 3 takes SQUARE_FORMATION_DEFAULT_3.
                FormationType layout = LayoutFor(role, n);
                FormationData? data = FormationManager.Instance.FindFormationData(layout);
                if (data == null)
                {
                    throw Dangling(StoryManager.ROLES_DATA_PATH, record, $"formations of {n} troop type(s) are built on {layout}, which {FormationManager.FORMATION_DATA_PATH} does not hold");
                }
                // The layout must hold exactly n types, not just exist. A role with four types and
                // no own layouts is refused for this reason: n = 3 and n = 4 both get
                // SQUARE_FORMATION_DEFAULT_3, whose single count cannot equal both.
                if (data.SupportingUnitTypeCount != n)
                {
                    throw Dangling(StoryManager.ROLES_DATA_PATH, record, $"formations of {n} troop type(s) are built on {layout}, which holds {data.SupportingUnitTypeCount}");
                }
            }
        }
    }

    /// <summary>The layout a role's formations of <paramref name="typeCount"/> troop types are built on.</summary>
    public static FormationType LayoutFor(StoryData.RoleData role, int typeCount) =>
        role.DefaultFormTypeArray.Length >= typeCount && typeCount >= 1
            ? role.DefaultFormTypeArray[typeCount - 1]
            : typeCount switch
            {
                1 => FormationType.SQUARE_FORMATION_DEFAULT_1,
                2 => FormationType.SQUARE_FORMATION_DEFAULT_2,
                _ => FormationType.SQUARE_FORMATION_DEFAULT_3,
            };

    /// <summary>
    /// Checks one list of a story by itself, so a role may stand in two different lists. An empty
    /// list passes.
    /// </summary>
    private static void CheckRoleList(StoryData s, MFList<int> ids, string list)
    {
        for (int i = 0; i < ids.Count; i++)
        {
            if (!StoryManager.Instance.rolesDataDict.ContainsKey(ids[i]))
            {
                throw Dangling(StoryManager.STORIES_DATA_PATH, $"story {s.Id}", $"lists {list} role {ids[i]}, which {StoryManager.ROLES_DATA_PATH} does not hold");
            }
            // IndexOf gives the first position of an id, so a later copy finds an index other than
            // its own: in 7, 9, 7 the last entry has i = 2 but gets 0.
            if (ids.IndexOf(ids[i]) != i)
            {
                throw Dangling(StoryManager.STORIES_DATA_PATH, $"story {s.Id}", $"lists {list} role {ids[i]} twice");
            }
        }
    }

    private static void CheckStories()
    {
        foreach (StoryData s in StoryManager.Instance.storiesDataDict.Values.OrderBy(x => x.Id))
        {
            CheckRoleList(s, s.PlayerRolesDataIdList, "player");
            CheckRoleList(s, s.CampAIRolesDataIdList, "camp computer");
            CheckRoleList(s, s.NoCampAIRolesDataIdList, "camp-less computer");
            // Covers each level the story lists, including those past the end of the trophy table,
            // which HeadlessBattle.LevelCount leaves out. The level in the message counts from 0,
            // as --level does.
            for (int i = 0; i < s.CampaignsRefsLevels.Length; i++)
            {
                if (!CampaignManager.Instance.campaignDatasDict.ContainsKey(s.CampaignsRefsLevels[i]))
                {
                    throw Dangling(StoryManager.STORIES_DATA_PATH, $"story {s.Id}", $"level {i} plays campaign {s.CampaignsRefsLevels[i]}, which {CampaignManager.CAMPAIGN_DATA_PATH} does not hold");
                }
            }
        }
    }

    /// <summary>
    /// Tests here are for existence alone; unlike in a story's lists, a repeated role is accepted.
    /// </summary>
    private static void CheckCampaigns()
    {
        foreach (CampaignData c in CampaignManager.Instance.campaignDatasDict.Values.OrderBy(x => x.Id))
        {
            string record = $"campaign {c.Id}";
            for (int i = 0; i < c.DefaultPlayerRolesIdList.Count; i++)
            {
                if (!StoryManager.Instance.rolesDataDict.ContainsKey(c.DefaultPlayerRolesIdList[i]))
                {
                    throw Dangling(CampaignManager.CAMPAIGN_DATA_PATH, record, $"gives the player role {c.DefaultPlayerRolesIdList[i]}, which {StoryManager.ROLES_DATA_PATH} does not hold");
                }
            }
            // The outer index is a computer camp counted from 0, while the message counts from 1,
            // so index 0 is reported as camp 1.
            for (int camp = 0; camp < c.DefaultAIRolesIdListRefsCamps.Count; camp++)
            {
                MFList<int> ids = c.DefaultAIRolesIdListRefsCamps[camp];
                for (int i = 0; i < ids.Count; i++)
                {
                    if (!StoryManager.Instance.rolesDataDict.ContainsKey(ids[i]))
                    {
                        throw Dangling(CampaignManager.CAMPAIGN_DATA_PATH, record, $"gives computer camp {camp + 1} role {ids[i]}, which {StoryManager.ROLES_DATA_PATH} does not hold");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Runs last and builds on CheckStories: roles in a story's lists are known to exist by then,
    /// so it is enough to find each tutorial role in the story's lists.
    /// </summary>
    private static void CheckTutorial()
    {
        // The lookup must come first, since the checks below read this story's lists.
        if (!StoryManager.Instance.storiesDataDict.TryGetValue(WarUtils.DEFAULT_STORY_ID, out StoryData? story))
        {
            throw Dangling(StoryManager.STORIES_DATA_PATH, "story table", $"story {WarUtils.DEFAULT_STORY_ID} is missing; the game and its tutorial battle play it");
        }
        foreach (int id in Story.TUTORIAL_PLAYER_ROLE_IDS)
        {
            if (!story.PlayerRolesDataIdList.Contains(id))
            {
                throw Dangling(StoryManager.STORIES_DATA_PATH, $"story {story.Id}", $"the tutorial battle fields player role {id}; the story does not list it");
            }
        }
        for (int camp = 0; camp < Story.TUTORIAL_AI_ROLE_IDS_REFS_CAMPS.Length; camp++)
        {
            foreach (int id in Story.TUTORIAL_AI_ROLE_IDS_REFS_CAMPS[camp])
            {
                // A computer role may come from either list, so it is refused only when both lack
                // it.
                if (!story.CampAIRolesDataIdList.Contains(id) && !story.NoCampAIRolesDataIdList.Contains(id))
                {
                    throw Dangling(StoryManager.STORIES_DATA_PATH, $"story {story.Id}", $"the tutorial battle fields role {id} in computer camp {camp + 1}; the story does not list it as a computer role");
                }
            }
        }
    }
}
