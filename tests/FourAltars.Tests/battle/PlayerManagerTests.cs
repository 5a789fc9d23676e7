/*
 * Checks how a player list resolves ids and indexes, when AI marks stay put, and what happens to a
 * pending rebuild whose units were already sent. The first two tests work on a PlayerManager of
 * their own; the third runs a headless battle and ends it in a finally block. They all touch
 * static state such as MyId or the manager instances, so the class sits in the Singletons
 * collection, whose tests xUnit does not run in parallel.
 */
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public class PlayerManagerTests
{
    [Fact]
    public void PlayersByIdAndByClampedIndexAndAReplacedId()
    {
        var mgr = new PlayerManager();
        PlayerManager.MyId = 0;
        PlayerInfos me = mgr.CreateNewPlayer(0, 0);
        PlayerInfos one = mgr.CreateNewPlayer(1, 1);
        PlayerInfos two = mgr.CreateNewPlayer(2, 2);
        Assert.Same(me, mgr.MyInfos);
        // Indexes clamp to the list's ends: -1 gives the first player and 99 the last of the
        // three, whereas an unknown id gives null.
        Assert.Same(me, mgr.GetPlayerInfosByIndex(-1));
        Assert.Same(two, mgr.GetPlayerInfosByIndex(99));
        Assert.Null(mgr.GetPlayerInfosByPlayerId(5));

        PlayerInfos again = mgr.CreateNewPlayer(0, 3);
        Assert.Same(again, mgr.GetPlayerInfosByPlayerId(0));
        Assert.Same(again, mgr.MyInfos);
        // Replacing id 0 moves the last entry into the freed slot and appends the new player: [me,
        // one, two] becomes [two, one], then [two, one, again]. Indexes therefore shift on a
        // replacement, while ids keep working.
        Assert.Equal(new[] { two, one, again }, mgr.mPlayerInfosList.ToArray());
        Assert.Equal(9f, again.CurAIMark);
    }

    [Fact]
    public void WithNobodyInTheFieldTheMarksKeepTheirValues()
    {
        AltarManager.Instance.Reset();
        var mgr = new PlayerManager();
        PlayerInfos p = mgr.CreateNewPlayer(1, 1);
        // Two different values, so that a reset or a mix-up of the marks would show.
        p.CurAIMark = 33f;
        mgr.CurDefaultAltarPlayerAIMark = 44f;
        mgr.OnUpdate_OnTick(1);
        Assert.Equal(33f, p.CurAIMark);
        Assert.Equal(44f, mgr.CurDefaultAltarPlayerAIMark);
    }

    [Fact]
    public void ARebuildWithNothingLeftToSendIsDroppedInsteadOfBuildingAnEmptyFormation()
    {
        HeadlessBattle battle = StoryBattleFixture.Start(StoryBattleFixture.TWO_CAMPS_LEVEL, seed: 2, allSidesByAI: false, formationAI: false);
        try
        {
            Formation lost = StoryBattleFixture.Spawn(battle, 0, StoryBattleFixture.MELEE, 3, new WarPos(60, 60));
            StoryRole role = lost.CurRolesArray[0];
            StoryBattleFixture.KillAll(lost);
            battle.RunTick();
            int dead = battle.CurTick;
            Assert.Equal(3, role.GetRequestUnitsCountByType(StoryBattleFixture.MELEE));

            // Another formation of the role takes every missing unit before the countdown ends.
            FormationData layout = FormationManager.Instance.GetDefaultFormationData(role, 1);
            FormationManager.Instance.CreateFormation(role, layout, new[] { StoryBattleFixture.MELEE }, new[] { 3 },
                new WarPos(60, 70), WarUtils.ORIENTATION_INDEX_UP);
            Assert.Equal(0, role.GetRequestUnitsCountByType(StoryBattleFixture.MELEE));
            // Counted after the replacement exists, so an unchanged count at the end means the
            // countdown added nothing.
            int formations = FormationManager.Instance.FormationCount;
            while (battle.CurTick < dead + WarUtils.FORMATION_REVIVE_TICKS)
            {
                battle.RunTick();
            }
            Assert.Empty(role.rebuildingFormInfoList.ToArray());
            Assert.Equal(formations, FormationManager.Instance.FormationCount);
            Assert.Single(role.bindingFormList.ToArray());
        }
        finally
        {
            battle.End();
        }
    }
}
