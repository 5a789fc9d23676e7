using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

/// <summary>The formation AI of a computer formation (player 1) in the two-camp battle, the local player standing still.</summary>
[Collection("Singletons")]
public sealed class FormationAITests : IDisposable
{
    private readonly HeadlessBattle battle = StoryBattleFixture.Start(StoryBattleFixture.TWO_CAMPS_LEVEL, seed: 21, allSidesByAI: false);

    public void Dispose() => battle.End();

    [Fact]
    public void AnImmobileFormationScoresAltarsOutOfReachZeroWithoutADraw()
    {
        Formation tower = StoryBattleFixture.Spawn(battle, 1, StoryBattleFixture.TOWER, 1, new WarPos(16, 10));
        battle.RunTick();
        Altar near = AltarManager.Instance.GetAltarByIndex(0);   // (10,10): 6 cells, inside its range of 8
        Altar far = AltarManager.Instance.GetAltarByIndex(1);    // (10,85)
        int index = MyRandom.Index;
        Assert.Equal(0f, tower.myAI!.CalAltarMark(far));
        Assert.Equal(index, MyRandom.Index);
        Assert.True(tower.myAI.CalAltarMark(near) > 0f);
        Assert.Equal(index + 1, MyRandom.Index);
    }

    [Fact]
    public void OnAFriendsAltarWithNoEnemyAroundItPatrolsTheDangerZoneAndPausesFiveToTwentySteps()
    {
        // The carrier takes the altar (its main troop is nearer); the guard stands on it beside it.
        Formation carrier = StoryBattleFixture.Spawn(battle, 1, StoryBattleFixture.MELEE, 4, new WarPos(10, 10));
        Formation guard = StoryBattleFixture.Spawn(battle, 1, StoryBattleFixture.MELEE, 4, new WarPos(13, 13));
        Altar altar = AltarManager.Instance.GetAltarByIndex(0);
        // The only altar of the battle, so it stays the one the formation cares about.
        MFList<Altar> altars = AltarManager.Instance.altarsList;
        while (altars.Count > 1)
        {
            altars.RemoveAt(altars.Count - 1);
        }
        int tps = guard.TicksPerStep;
        bool leftTheCaptureArea = false;
        int decisions = 0;
        var actions = new List<FourAltars.Battle.Replay.ReplayAction>();
        while (decisions < 12)
        {
            int due = guard.myAI!.nextUpdateTick;
            while (battle.CurTick < due)
            {
                battle.RunTick();
            }
            // The decision of tick `due` is filed under the next tick.
            battle.RunTick();
            int pause = guard.myAI.nextUpdateTick - due;
            Assert.InRange(pause, 5 * tps, 20 * tps);
            actions.Clear();
            battle.CopyAppliedActions(actions);
            Assert.Same(carrier, altar.BindingForm);
            FourAltars.Battle.Replay.ReplayAction order = actions.Last(a => a.SourceId == guard.Id);
            Assert.Equal(due + 1, order.Tick);
            Assert.Equal((int)FormationManager.FormActionType.MOVE, order.ActionType);
            var cell = new WarPos(order.Value / 1000, order.Value % 1000);
            Assert.Same(altar, guard.myAI.selectedAltar);
            Assert.True(altar.DangerRect.Contains(cell), $"{cell} outside {altar.DangerRect}");
            leftTheCaptureArea |= !altar.EffectRect.Contains(cell);
            decisions++;
        }
        Assert.True(leftTheCaptureArea, "every patrol cell was inside the capture area");
    }
}
