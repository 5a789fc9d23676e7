using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.Battle.Setup;

/// <summary>
/// The steps that turn the story into a battle: the map of the level's campaign, the trophies at
/// stake, and the players with their roles. The battle lifecycle and headless battles share them.
/// </summary>
public static class WarSetup
{
    public const int REWARDED_ROLES = 3;

    /// <summary>
    /// The campaign picks one of its maps with the battle's random source; the guided first battle
    /// draws the same way (so its random sequence does not depend on the campaign) but plays its own map.
    /// </summary>
    public static WarMap PickWarMap(Story story, bool isTutorialBattle = false)
    {
        CampaignData campaign = CampaignManager.Instance.GetWarCampaignDataById(story.GetCurCampaignId());
        int mapId = campaign.GetCurMapId();
        return WarMapManager.Instance.GetWarMapById(isTutorialBattle ? WarUtils.TUTORIAL_MAP_ID : mapId);
    }

    /// <summary>
    /// Draws the trophies each of the player's three roles wins with the battle: every role at least
    /// one, and together never more than the first draw (6 to 10).
    /// </summary>
    public static void InitWarRewards(MFList<int> warRewards)
    {
        warRewards.Clear();
        int total = MyRandom.Range(WarUtils.MIN_WAR_REWARDS_PER_BATTLE, WarUtils.MAX_WAR_REWARDS_PER_BATTLE);
        for (int k = 0; k < REWARDED_ROLES; k++)
        {
            int reward = MyRandom.Range(1, total - 2 + k);
            warRewards.Add(reward);
            total -= reward;
        }
    }

    /// <summary>
    /// Player 0 in camp 0 with the story's player roles, then one computer player per computer camp
    /// (player id = camp id), each with its roles activated in list order.
    /// </summary>
    public static PlayerManager CreatePlayerMgr_Offline(Story story, WarMap map, string playerName, bool isTutorialBattle)
    {
        var mgr = new PlayerManager();
        PlayerInfos me = mgr.CreateNewPlayer(PlayerManager.DEFAULT_MY_ID, PlayerManager.DEFAULT_MY_CAMP);
        me.Name = playerName;
        MFList<StoryRole> mine = Story.GetPlayerRolesListForWar(story, map.MaxItemPerCamp, isTutorialBattle);
        ActivateRoles(mgr, me, mine);
        MFList<MFList<StoryRole>> ai = Story.GetAIRolesListForWar(story, map.MaxCampsCount - 1, map.MaxItemPerCamp, isTutorialBattle);
        for (int i = 0; i < ai.Count; i++)
        {
            PlayerInfos p = mgr.CreateNewPlayer(i + 1, i + 1);
            ActivateRoles(mgr, p, ai[i]);
        }
        return mgr;
    }

    private static void ActivateRoles(PlayerManager mgr, PlayerInfos player, MFList<StoryRole> roles)
    {
        for (int r = 0; r < roles.Count; r++)
        {
            roles[r].ActiveRoleInWar(player);
        }
        mgr.CurRealStoryRolesList.Add(player.StoryRolesList);
    }

    /// <summary>
    /// A won battle adds each drawn reward to the trophies of the player's selected role of that
    /// index (an empty slot is skipped); a lost or undecided battle changes nothing. The caller takes
    /// the progress back and saves.
    /// </summary>
    public static void ApplyWarResult(Story story, bool isWin, MFList<int> warRewards)
    {
        if (!isWin)
        {
            return;
        }
        for (int k = 0; k < REWARDED_ROLES && k < warRewards.Count; k++)
        {
            var infos = story.Progress.GetPlayerSelectedRoleInfosByIndex(k);
            if (infos != null)
            {
                infos.Trophy += warRewards[k];
            }
        }
    }
}
