using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

/// <summary>Altars in a two-camp battle of the story fixture with the formation AI off: only the test moves anyone.</summary>
[Collection("Singletons")]
public sealed class AltarTests : IDisposable
{
    // Altar sites of the fixture map: ADD_ATK (10,10), ADD_DEF (10,85), ENHANCE_ATK_RANGE (85,10), DEFAULT (85,85).
    private const int RANGE_ALTAR = 2;
    private readonly HeadlessBattle battle = StoryBattleFixture.Start(StoryBattleFixture.TWO_CAMPS_LEVEL, seed: 40, allSidesByAI: false, formationAI: false);
    private readonly List<Altar> campChanges = new();
    private readonly ClientEventCallback onCampChanged;

    public AltarTests()
    {
        onCampChanged = arg => campChanges.Add((Altar)arg!);
        ClientEventManager.Instance.Register(ClientEvent.CE_ALTAR_CAMP_CHANGED, onCampChanged);
    }

    public void Dispose()
    {
        ClientEventManager.Instance.Unregister(ClientEvent.CE_ALTAR_CAMP_CHANGED, onCampChanged);
        battle.End();
    }

    private static Altar AltarAt(int index) => AltarManager.Instance.GetAltarByIndex(index);

    private void Run(int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            Assert.True(battle.RunTick());
        }
    }

    [Fact]
    public void CapturedCarriedAndReleasedWhenTheCarrierDies()
    {
        Altar altar = AltarAt(RANGE_ALTAR);
        Assert.Equal(AltarType.ENHANCE_ATK_RANGE, altar.MType);
        PlayerInfos me = battle.PlayerMgr.GetPlayerInfosByPlayerId(0)!;

        // A lone formation of player 0 walks onto the site and takes the altar with its bonus.
        Formation carrier = StoryBattleFixture.Spawn(battle, 0, StoryBattleFixture.MELEE, 4, new WarPos(85, 30));
        carrier.ProcessMoveAction(new WarPos(85, 10));
        for (int i = 0; i < 60 && altar.BindingForm == null; i++)
        {
            Run(1);
        }
        Assert.Same(carrier, altar.BindingForm);
        Assert.Equal((0, 0), (altar.PlayerId, altar.CampId));
        Assert.Single(campChanges);
        Assert.Equal(1, me.CurWarAddEffect.EnhanceATKRange);
        Assert.Equal(1, AltarManager.Instance.GetAltarCountByPlayerId(0));

        // It takes the altar along: centre and both areas follow its main troop.
        carrier.ProcessMoveAction(new WarPos(60, 40));
        Run(40);
        WarPos cell = carrier.CurMainTroop!.CurPos;
        Assert.NotEqual(new WarPos(85, 10), cell);
        Assert.Equal(cell, altar.CenterPos);
        Assert.Equal(WarRect.IntersectTwoRect(new WarRect(cell, Altar.DEFAULT_RADIUS), battle.CurWarScene.SceneRect, out _), altar.EffectRect);
        Assert.Equal(new WarRect(cell, Altar.DANGER_RADIUS), altar.DangerRect);

        // Its last troop dies: the altar drops at its last cell, free, and the bonus goes.
        Run(1);
        WarPos lastCell = carrier.CurMainTroop!.CurPos;
        StoryBattleFixture.KillAll(carrier);
        Run(1);
        Assert.True(carrier.IsEnd);
        Assert.Null(altar.BindingForm);
        Assert.Equal((100, 100), (altar.PlayerId, altar.CampId));
        Assert.Equal(lastCell, altar.CenterPos);
        Assert.Equal(0, me.CurWarAddEffect.EnhanceATKRange);
        Assert.Equal(2, campChanges.Count);
        Assert.Equal(4, AltarManager.Instance.GetAltarCountByPlayerId(100));
    }

    [Fact]
    public void AFriendNearTheFallenCarrierTakesTheAltarInTheSameTick()
    {
        Altar altar = AltarAt(RANGE_ALTAR);
        Formation carrier = StoryBattleFixture.Spawn(battle, 0, StoryBattleFixture.MELEE, 2, new WarPos(85, 10));
        Run(1);
        Assert.Same(carrier, altar.BindingForm);
        Formation friend = StoryBattleFixture.Spawn(battle, 0, StoryBattleFixture.RANGED, 2, new WarPos(85, 14));
        StoryBattleFixture.KillAll(carrier);
        Run(1);
        Assert.Same(friend, altar.BindingForm);
        Assert.Equal(3, campChanges.Count);
        Assert.Equal(1, battle.PlayerMgr.GetPlayerInfosByPlayerId(0)!.CurWarAddEffect.EnhanceATKRange);
    }

    [Theory]
    [InlineData(0, 1, 3, 2, -1)]   // two players in the area: nobody takes it, whoever is nearer
    [InlineData(0, 0, 3, 2, 1)]    // one player twice: the nearer formation takes it
    [InlineData(0, 0, 2, 2, 0)]    // equal distance: the earlier formation in the list
    public void CaptureNeedsASinglePlayerAndGoesToTheNearest(int playerA, int playerB, int distA, int distB, int winner)
    {
        Altar altar = AltarAt(RANGE_ALTAR);
        Formation a = StoryBattleFixture.Spawn(battle, playerA, StoryBattleFixture.MELEE, 1, new WarPos(85, 10 + distA));
        Formation b = StoryBattleFixture.Spawn(battle, playerB, StoryBattleFixture.MELEE, 1, new WarPos(85 - distB, 10));
        Run(1);
        Formation? expected = winner switch { 0 => a, 1 => b, _ => null };
        Assert.Same(expected, altar.BindingForm);
        Assert.Equal(winner < 0, altar.IsMoreThanOnePlayerOnPos);
        Assert.Equal(expected == null ? 0 : 1, campChanges.Count);
    }

    [Fact]
    public void ADefaultSiteDrawsATypeAndEverySiteStartsFree()
    {
        Altar drawn = AltarAt(3);
        Assert.InRange((int)drawn.MType, (int)AltarType.ADD_ATK, (int)AltarType.NORMAL);
        // The site names player 2 as its first holder; altars start free all the same. Nobody heads
        // into a danger area far from the spawns, so every mark is at its top.
        for (int i = 0; i < AltarManager.Instance.TotalAltars; i++)
        {
            Assert.Equal(100, AltarAt(i).PlayerId);
            Assert.Equal(90f, AltarAt(i).CurAIMark);
        }
    }

    [Fact]
    public void FourAltarsHeldEndTheBattleInThatTickWithThatWinner()
    {
        int[] trophiesBefore = SelectedTrophies();
        var sites = new[] { new WarPos(10, 10), new WarPos(10, 85), new WarPos(85, 10) };
        foreach (WarPos site in sites)
        {
            StoryBattleFixture.Spawn(battle, 0, StoryBattleFixture.MELEE, 1, site);
        }
        Run(1);
        Assert.True(battle.IsRunning);
        Assert.False(AltarManager.Instance.CheckIfHasKingCamp(out _));

        Formation fourth = StoryBattleFixture.Spawn(battle, 0, StoryBattleFixture.MELEE, 1, new WarPos(85, 85));
        Run(1);
        Assert.False(battle.IsRunning);
        Assert.Equal(0, battle.winCampId);
        Assert.Equal(battle.CurTick, battle.ResultTick);
        Assert.Same(fourth, AltarAt(3).BindingForm);
        Assert.True(battle.IsLocalPlayerWin);
        int[] after = SelectedTrophies();
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(trophiesBefore[k] + battle.warRewards[k], after[k]);
        }
        Assert.False(battle.RunTick());
    }

    private int[] SelectedTrophies() =>
        Enumerable.Range(0, 3).Select(k => battle.CurStory.Progress.GetPlayerSelectedRoleInfosByIndex(k)!.Trophy).ToArray();
}
