using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

/// <summary>
/// A computer formation on a free altar that the person's squad and squads of other computer camps
/// stand around (the four-camp battle, the person standing still): it strikes the squad the person
/// has on the altar's ground even when another camp's squad is nearer; with another computer camp's
/// squad on the ground instead it strikes the nearest.
/// </summary>
[Collection("Singletons")]
public sealed class FreeAltarFightTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnAFreeAltarTheComputerStrikesThePersonsSquadOnItsGroundFirst(bool personOnTheGround)
    {
        HeadlessBattle battle = StoryBattleFixture.Start(StoryBattleFixture.FOUR_CAMPS_LEVEL, seed: 5, allSidesByAI: false);
        try
        {
            // The only altar of the battle, so it stays the one the formation goes for.
            MFList<Altar> altars = AltarManager.Instance.altarsList;
            while (altars.Count > 1)
            {
                altars.RemoveAt(altars.Count - 1);
            }
            Altar altar = AltarManager.Instance.GetAltarByIndex(0);   // (10,10), capture area 4..16
            // Past the computer's first order, so that the formation decides at once, before any fight.
            while (battle.CurTick < TickManager.Instance.computerSkill.FirstOrderTick)
            {
                battle.RunTick();
            }
            Formation ai = StoryBattleFixture.Spawn(battle, 1, StoryBattleFixture.MELEE, 4, new WarPos(14, 10));
            // On the altar's ground beside the formation (keeping the altar free): the person's squad or a
            // third camp's; the person's squad, when it is not there, stands outside the ground. Either is
            // further away than the second camp's squad outside the ground.
            Formation person = StoryBattleFixture.Spawn(battle, PlayerManager.DEFAULT_MY_ID, StoryBattleFixture.MELEE, 4,
                personOnTheGround ? new WarPos(7, 10) : new WarPos(10, 22));
            if (!personOnTheGround)
            {
                StoryBattleFixture.Spawn(battle, 3, StoryBattleFixture.MELEE, 4, new WarPos(7, 10));
            }
            Formation other = StoryBattleFixture.Spawn(battle, 2, StoryBattleFixture.MELEE, 4, new WarPos(19, 12));
            var actions = new List<ReplayAction>();
            int due = battle.CurTick + 1;
            ai.myAI!.nextUpdateTick = due;
            while (battle.CurTick < due)
            {
                battle.RunTick();
            }
            battle.RunTick();
            Assert.Null(altar.BindingForm);
            Assert.True(altar.EffectRect.Contains(person.CurMainTroop!.CurPos) == personOnTheGround);
            Assert.False(altar.EffectRect.Contains(other.CurMainTroop!.CurPos));
            Assert.True(altar.DangerRect.Contains(other.CurMainTroop!.CurPos));
            Assert.True(WarUtils.CalSceneDistance(ai.CurMainTroop!.CurPos, other.CurMainTroop!.CurPos)
                < WarUtils.CalSceneDistance(ai.CurMainTroop!.CurPos, person.CurMainTroop!.CurPos));
            battle.CopyAppliedActions(actions);
            ReplayAction order = actions.Last(a => a.SourceId == ai.Id);
            Assert.Equal(due + 1, order.Tick);
            Assert.Equal((int)FormationManager.FormActionType.ATK, order.ActionType);
            Assert.Equal(personOnTheGround ? person.Id : other.Id, order.Value);
        }
        finally
        {
            battle.End();
        }
    }
}
