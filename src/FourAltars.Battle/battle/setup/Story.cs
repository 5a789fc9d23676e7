/*
 * Turns a story's static data and the user's progress into the role lists a battle starts with.
 * The level in the progress selects the campaign, and the campaign's counts and fixed ids then
 * decide which roles each camp gets. Both list builders look roles up in the shared progress,
 * which may add missing entries, so building a battle can change that progress. Computer camps
 * also draw from the battle's random source, so the order of those draws is part of the result.
 */
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle.Setup;

/// <summary>
/// The story being played, seen from a battle: its static data with a copy of the user's progress.
/// It names the current campaign and builds the roles of the local player and of every computer camp.
/// </summary>
public sealed class Story
{
    public static readonly int[] TUTORIAL_PLAYER_ROLE_IDS =
    {
        WarUtils.FIRST_PLAYER_STORY_ROLE_ID, WarUtils.SECOND_PLAYER_STORY_ROLE_ID, WarUtils.THIRD_PLAYER_STORY_ROLE_ID,
    };

    /// <summary>
    /// The outer index is the camp id minus one. Role 105 stands in camps 1 and 2 without clashing,
    /// because progress is keyed by role and camp together.
    /// </summary>
    public static readonly int[][] TUTORIAL_AI_ROLE_IDS_REFS_CAMPS =
    {
        new[] { 119, 105, 100 },
        new[] { 105 },
        new[] { 117 },
    };

    public StoryData data;
    public StoryProgress Progress;

    public Story(StoryData data, StoryProgress progress)
    {
        this.data = data;
        Progress = progress;
    }

    public int GetCurCampaignId() => data.GetCampaignIdByLevelIndex(Progress.ProcessLevel);

    private CampaignData CurCampaign => CampaignManager.Instance.GetWarCampaignDataById(GetCurCampaignId());

    private static StoryRole NewRole(RoleProgress? infos, int roleDataId) =>
        new(infos, StoryManager.Instance.GetRoleDataByRoleDataId(roleDataId));

    /// <summary>The local player's roles: its selected roles first, then the campaign's default player roles.</summary>
    public static MFList<StoryRole> GetPlayerRolesListForWar(Story story, int maxRolesCount, bool isTutorialBattle)
    {
        var list = new MFList<StoryRole>(WarUtils.DEFAULT_ROLES_PER_CAMP);
        if (isTutorialBattle)
        {
            foreach (int id in TUTORIAL_PLAYER_ROLE_IDS)
            {
                list.Add(NewRole(story.Progress.GetRoleInfos(id, PlayerManager.DEFAULT_MY_CAMP), id));
            }
            return list;
        }
        CampaignData campaign = story.CurCampaign;
        int max = Math.Min(maxRolesCount, campaign.PlayerRolesCount);
        int d = campaign.DefaultPlayerRolesIdList.Count;
        // Default roles take their places out of the total first: with max 5 and 2 defaults, slots
        // 0 to 2 are read. When the defaults fill max, no slot is read.
        for (int k = 0; k < max - d; k++)
        {
            RoleProgress? infos = story.Progress.GetPlayerSelectedRoleInfosByIndex(k);
            // Null covers an empty slot, an index past the slots and a role the progress doesn't
            // hold yet; this lookup adds nothing, so the list just gets shorter.
            if (infos != null)
            {
                list.Add(NewRole(infos, infos.DataId));
            }
        }
        for (int i = 0; i < d; i++)
        {
            int id = campaign.DefaultPlayerRolesIdList[i];
            RoleProgress? infos = story.Progress.GetRoleInfos(id, PlayerManager.DEFAULT_MY_CAMP);
            if (infos != null)
            {
                list.Add(NewRole(infos, id));
            }
        }
        return list;
    }

    /// <summary>
    /// One role list per computer camp, camp 1 first: the campaign's fixed roles of the camp, topped up
    /// with distinct random picks from the story's camp-less pool.
    /// </summary>
    public static MFList<MFList<StoryRole>> GetAIRolesListForWar(Story story, int maxAICampsCount, int maxRolesCountPerCamp,
        bool isTutorialBattle)
    {
        CampaignData campaign = story.CurCampaign;
        // One camp of the campaign is the local player's, so a campaign of 3 camps gives at most 2
        // here.
        int camps = Math.Min(maxAICampsCount, campaign.CampsCount - 1);
        var result = new MFList<MFList<StoryRole>>(Math.Max(0, camps));
        if (isTutorialBattle)
        {
            for (int c = 0; c < TUTORIAL_AI_ROLE_IDS_REFS_CAMPS.Length; c++)
            {
                var roles = new MFList<StoryRole>(WarUtils.DEFAULT_ROLES_PER_CAMP);
                foreach (int id in TUTORIAL_AI_ROLE_IDS_REFS_CAMPS[c])
                {
                    roles.Add(NewRole(story.Progress.GetRoleInfos(id, c + 1), id));
                }
                result.Add(roles);
            }
            return result;
        }
        if (camps < 1)
        {
            return result;
        }
        bool online = story.data.IsOnlineStory;
        for (int c = 0; c < camps; c++)
        {
            MFList<int> fixedIds = campaign.DefaultAIRolesIdListRefsCamps[c];
            var roles = new MFList<StoryRole>(WarUtils.DEFAULT_ROLES_PER_CAMP);
            for (int i = 0; i < fixedIds.Count; i++)
            {
                int id = fixedIds[i];
                // An online story passes no progress for its computer roles, so nothing is added
                // to the progress for them.
                roles.Add(NewRole(online ? null : story.Progress.GetRoleInfos(id, c + 1), id));
            }
            result.Add(roles);
        }
        int campaignId = story.GetCurCampaignId();
        for (int c = 0; c < camps; c++)
        {
            // Each camp draws from its own copy, so removals leave the story's list intact and two
            // camps may draw the same role.
            var pool = new MFList<int>(story.data.NoCampAIRolesDataIdList.Count);
            pool.Add(story.data.NoCampAIRolesDataIdList);
            MFList<StoryRole> roles = result[c];
            int wanted = Math.Min(campaign.AIRolesCountRefsAICamps[c], maxRolesCountPerCamp);
            // Fixed roles count towards the wanted number: 5 wanted with 2 fixed draws 3, or fewer
            // if the pool is smaller. Zero or less draws none.
            int count = Math.Min(wanted - roles.Count, pool.Count);
            for (int n = 0; n < count; n++)
            {
                int j = MyRandom.Range(0, pool.Count - 1);
                int id = pool[j];
                // Removing the drawn id keeps the picks within a camp distinct.
                pool.FastRemoveAt(j);
                RoleProgress? infos = online ? null : story.Progress.GetRoleInfos(id, c + 1);
                SetAIRoleMorale(infos, campaignId);
                roles.Add(NewRole(infos, id));
            }
        }
        return result;
    }

    /// <summary>In the campaign of random morale, a computer role picked at random gets a morale index 0..3.</summary>
    public static void SetAIRoleMorale(RoleProgress? roleInfos, int campaignId)
    {
        // A random number is used up only when both conditions hold. The drawn morale is written
        // into the progress entry itself, so it outlasts this list.
        if (roleInfos != null && campaignId == CampaignManager.PVP_CAMPAIGN_ID)
        {
            roleInfos.MoraleIndex = MyRandom.Range(0, WarUtils.MAX_MORALE_LEVEL_INDEX);
        }
    }
}
