/*
 * Checks how a story picks the roles that each camp brings to a battle, and how the battle's
 * outcome returns to the save. Each test builds a campaign with Campaign. StoryOnCampaign then
 * registers it, makes it the only level of story 1 and wraps a copy of a new save's progress in a
 * Story, and Story's static methods build the role lists. Random picks are checked through the
 * position of MyRandom, which is reset before the call under test. The managers are shared
 * singletons, so the class sits in the "Singletons" collection, whose tests xUnit does not run in
 * parallel.
 */
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Shell;

namespace FourAltars.Tests.Battle;

/// <summary>Roles of a battle from story 1 of the fixture (player roles 100, 112, 116; slots 100, 116, 112).</summary>
[Collection("Singletons")]
public class StorySetupTests
{
    private const int TEST_CAMPAIGN = 77;

    private static Story StoryOnCampaign(CampaignData campaign) => StoryOnCampaign(campaign, out _);

    /// <summary>A new save's progress of story 1 on the campaign, copied for a battle as the game does.</summary>
    private static Story StoryOnCampaign(CampaignData campaign, out UGCInfos.StoryInfos saved)
    {
        // The fixture has to be loaded first, since the story looked up below comes from
        // StoryManager. The campaign is then registered under its own id, and the story's levels
        // are replaced by that one id before the save is built from the data.
        StoryBattleFixture.Load();
        CampaignManager.Instance.campaignDatasDict[campaign.Id] = campaign;
        StoryData data = StoryManager.Instance.GetStoryDataByStoryId(1);
        data.CampaignsRefsLevels = new[] { campaign.Id };
        saved = new UGCInfos.StoryInfos(new UGCInfos(), data);
        // The battle works on the result of ToProgress, not on the save itself, so a test that
        // needs to see the save afterwards takes it through the out parameter.
        return new Story(data, saved.ToProgress());
    }

    /// <summary>
    /// The count of camps includes the player's, so the loop sets up camps - 1 computer camps.
    /// Computer camp i gets aiRoles roles, of which one is fixed: 101 for the first, 102 for the
    /// second and so on. With the default of two camps there is a single computer camp.
    /// </summary>
    private static CampaignData Campaign(int playerRoles, int[] defaults, int camps = 2, int aiRoles = 3, int id = TEST_CAMPAIGN)
    {
        var c = new CampaignData { Id = id, PlayerRolesCount = playerRoles, CampsCount = camps };
        c.mapIdList.Add(StoryBattleFixture.MAP_ID);
        c.DefaultPlayerRolesIdList.Add(defaults);
        for (int i = 0; i < camps - 1; i++)
        {
            c.AIRolesCountRefsAICamps.Add(aiRoles);
            var fixedRoles = new MFList<int>(1);
            fixedRoles.Add(101 + i);
            c.DefaultAIRolesIdListRefsCamps.Add(fixedRoles);
        }
        return c;
    }

    /// <summary>
    /// Keeps the order of the list, so comparisons made through it check the order of the roles as
    /// well as which ones are there.
    /// </summary>
    private static int[] Ids(MFList<StoryRole> roles) => roles.ToArray().Select(r => r.roleData.Id).ToArray();

    /// <summary>
    /// The defaults take their places out of the campaign's count and selected roles fill what is
    /// left, in slot order. With a count of 3 and one default, two selected roles (100, 116) come
    /// first and the default 100 follows, even though that repeats a role. In the last case the
    /// skipped default 104 still uses up its place: only two roles go to battle and slot 2 (112)
    /// does not step in.
    /// </summary>
    [Theory]
    [InlineData(3, new int[0], 3, new[] { 100, 116, 112 })]
    [InlineData(3, new[] { 100 }, 3, new[] { 100, 116, 100 })]   // selected 0 and 1, then the default role
    [InlineData(2, new[] { 112, 116 }, 3, new[] { 112, 116 })]   // defaults fill the count: no selected role
    [InlineData(3, new int[0], 2, new[] { 100, 116 })]           // the map allows two roles per camp
    [InlineData(3, new[] { 104 }, 3, new[] { 100, 116 })]        // a default without player infos is skipped
    public void PlayerFieldsSelectedRolesThenTheCampaignsDefaults(int playerRoles, int[] defaults, int maxRoles, int[] expected)
    {
        Story story = StoryOnCampaign(Campaign(playerRoles, defaults));
        Assert.Equal(expected, Ids(Story.GetPlayerRolesListForWar(story, maxRoles, isTutorialBattle: false)));
    }

    /// <summary>
    /// Three camps each pick two roles beside their fixed one, so six picks are made. The random
    /// index moves from 10 to 22 in the PVP campaign and to 16 elsewhere.
    /// </summary>
    [Theory]
    [InlineData(CampaignManager.PVP_CAMPAIGN_ID, 2)]   // a pick draws its index, then its morale
    [InlineData(TEST_CAMPAIGN, 1)]                     // elsewhere only the index
    public void ComputerCampsGetTheirFixedRoleThenDistinctRandomPicks(int campaignId, int drawsPerPick)
    {
        Story story = StoryOnCampaign(Campaign(3, new int[0], camps: 4, aiRoles: 3, id: campaignId));
        MyRandom.ResetIndex(10);
        MFList<MFList<StoryRole>> camps = Story.GetAIRolesListForWar(story, maxAICampsCount: 3, maxRolesCountPerCamp: 3, isTutorialBattle: false);
        Assert.Equal(10 + 3 * 2 * drawsPerPick, MyRandom.Index);
        Assert.Equal(3, camps.Count);
        // Picks are distinct only within a camp: six picks from a pool of four roles (104 to 107)
        // must repeat some role across camps. Camp ids of the computer start at 1, hence c + 1,
        // because 0 is the player's camp.
        for (int c = 0; c < 3; c++)
        {
            int[] ids = Ids(camps[c]);
            Assert.Equal(101 + c, ids[0]);
            Assert.Equal(3, ids.Distinct().Count());
            Assert.All(ids[1..], id => Assert.Contains(id, new[] { 104, 105, 106, 107 }));
            foreach (StoryRole role in camps[c].ToArray())
            {
                // The progress of the role in that camp; a random morale lands in it in the PVP campaign.
                Assert.NotNull(role.roleInfos);
                Assert.Equal((role.roleData.Id, c + 1), (role.roleInfos!.DataId, role.roleInfos.CampId));
                Assert.Equal(role.roleInfos.MoraleIndex, role.MoraleLevelIndex);
                Assert.InRange(role.MoraleLevelIndex, 0, 3);
                if (campaignId != CampaignManager.PVP_CAMPAIGN_ID)
                {
                    Assert.Equal(WarUtils.NORMAL_MORALE_LEVEL_INDEX, role.MoraleLevelIndex);
                }
            }
        }
    }

    [Fact]
    public void TheSavedProgressTakesBackTheMoraleDrawnAndTheTrophiesWonButKeepsTheRest()
    {
        Story story = StoryOnCampaign(Campaign(3, new int[0], camps: 4, aiRoles: 3, id: CampaignManager.PVP_CAMPAIGN_ID), out var saved);
        // The name is changed in the save after the battle's copy was made, so the copy does not
        // know it. It survives only if TakeProgress leaves the name alone.
        saved.GetRoleInfos(116, 0)!.roleName = "Kept";
        int rolesBefore = saved.roleInfosDict.Count;
        MyRandom.ResetIndex(10);
        MFList<MFList<StoryRole>> camps = Story.GetAIRolesListForWar(story, maxAICampsCount: 3, maxRolesCountPerCamp: 3, isTutorialBattle: false);
        var rewards = new MFList<int>(3);
        rewards.Add(new[] { 2, 3, 4 });
        // The rewards go by the player's slots: slot 0 gets 2 trophies, slot 1 gets 3 and slot 2
        // gets 4.
        WarSetup.ApplyWarResult(story, true, rewards);
        // The saved progress is untouched until it takes the battle's copy back.
        Assert.Equal(rolesBefore, saved.roleInfosDict.Count);
        Assert.Equal(0, saved.GetPlayerSelectedRoleInfosByIndex(0)!.Trophy);

        saved.TakeProgress(story.Progress);
        // Three computer camps of three roles each add nine entries, which are looked up by role
        // id and camp id together. The same role can thus hold a separate morale in two camps.
        Assert.Equal(rolesBefore + 9, saved.roleInfosDict.Count);
        for (int c = 0; c < 3; c++)
        {
            foreach (StoryRole role in camps[c].ToArray())
            {
                Assert.Equal(role.MoraleLevelIndex, saved.GetRoleInfos(role.roleData.Id, c + 1)!.MoraleIndex);
            }
        }
        Assert.Equal(new[] { 2, 3, 4 }, Enumerable.Range(0, 3).Select(k => saved.GetPlayerSelectedRoleInfosByIndex(k)!.Trophy));
        Assert.Equal("Kept", saved.GetRoleInfos(116, 0)!.Name);
    }

    [Fact]
    public void APoolOfOneIsTakenWithoutADrawAndTheCampaignLimitsTheCamps()
    {
        Story story = StoryOnCampaign(Campaign(3, new int[0], camps: 2, aiRoles: 2));
        // The pool is swapped after the Story was made and still counts, because it is read when
        // the computer's roles are picked. With 106 as its only member there is nothing to choose,
        // so the random index stays at 4.
        story.data.NoCampAIRolesDataIdList.Clear();
        story.data.NoCampAIRolesDataIdList.Add(106);
        MyRandom.ResetIndex(4);
        MFList<MFList<StoryRole>> camps = Story.GetAIRolesListForWar(story, maxAICampsCount: 3, maxRolesCountPerCamp: 3, isTutorialBattle: false);
        Assert.Equal(4, MyRandom.Index);
        // The call allows three computer camps of three roles, but the campaign has one computer
        // camp of two roles, and the smaller numbers win.
        Assert.Equal(new[] { 101, 106 }, Ids(Assert.Single(camps.ToArray())));
    }

    /// <summary>
    /// The limits passed in (one role, one camp) and the campaign's single computer camp have no
    /// effect in the tutorial battle. Its line-up may also repeat roles: 105 stands in two computer
    /// camps, and 100 fights on both sides.
    /// </summary>
    [Fact]
    public void TheTutorialBattleFieldsFixedRolesInThreeComputerCamps()
    {
        Story story = StoryOnCampaign(Campaign(3, new int[0], camps: 2));
        Assert.Equal(new[] { 100, 116, 112 }, Ids(Story.GetPlayerRolesListForWar(story, 1, isTutorialBattle: true)));
        MFList<MFList<StoryRole>> camps = Story.GetAIRolesListForWar(story, 1, 1, isTutorialBattle: true);
        Assert.Equal(new[] { new[] { 119, 105, 100 }, new[] { 105 }, new[] { 117 } },
            camps.ToArray().Select(Ids).ToArray());
    }

    [Fact]
    public void ARoleWithoutSavedInfosHasNormalMoraleAndItsFullStrengthRequested()
    {
        StoryBattleFixture.Load();
        // With null for the saved infos, the morale and the unit counts can only come from the
        // role's data. A troop type the role does not field gives 0 and does not throw.
        var role = new StoryRole(null, StoryManager.Instance.GetRoleDataByRoleDataId(105));
        Assert.Equal(WarUtils.NORMAL_MORALE_LEVEL_INDEX, role.MoraleLevelIndex);
        Assert.Equal(27, role.GetRequestUnitsCountByType(StoryBattleFixture.MELEE));
        Assert.Equal(9, role.GetRequestUnitsCountByType(StoryBattleFixture.RANGED));
        Assert.Equal(0, role.GetRequestUnitsCountByType(TroopType.M_HUMAN_KNIGHT));
    }
}
