using FourAltars.Battle;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public sealed class FormationMarchTests
{
    // 24 x 24 cells in blocks of 4: a wall down column block 2 from the top, the only way across is the
    // bottom strip, itself split into zones that share whole edges with their neighbours.
    internal const string WallWithGapAtBottom =
        "0,0,1000,1,1,1\n" +
        "0,0,1001,1,1,1\n" +
        "0,0,1002,1,1,1\n" +
        "0,0,1003,1,1,1\n" +
        "0,0,1004,1,1,1\n" +
        "2,2,3,4,4,4";

    [Fact]
    public void A_formation_ordered_across_the_wall_walks_round_it_through_the_gap_and_guards_on_arrival()
    {
        using var battle = new BattleFixture(WallWithGapAtBottom, 24, 24, block: 4);
        Formation f = battle.Spawn(0, BattleFixture.MELEE, 9, new WarPos(4, 3));
        var target = new WarPos(4, 19);
        f.ProcessMoveAction(target);

        bool wentThroughGap = false;
        for (int t = 0; t < 400 && (f.IsMarchingState || battle.CurTick < 2); t++)
        {
            battle.RunTicks(1);
            foreach (Formation.SubFormation sub in f.SubFormations)
            {
                for (int i = 0; i < sub.CurStrength; i++)
                {
                    WarPos cell = sub.GetTroop(i).CurPos;
                    var zone = battle.Scene.GetPFZoneInPos(cell);
                    Assert.True(zone != null && !zone.IsIsolated, $"troop on obstacle cell {cell} at tick {battle.CurTick}");
                }
            }
            if (f.CurMainTroop!.CurPos.Row >= 20 && f.CurMainTroop.CurPos.Col >= 8 && f.CurMainTroop.CurPos.Col <= 11)
            {
                wentThroughGap = true;
            }
        }

        Assert.True(wentThroughGap, "the main troop never crossed the gap");
        Assert.False(f.IsMarchingState);
        Assert.Equal(target, f.CurMainTroop!.CurPos);
        Assert.Equal(target, f.guardingCenterPos);
        Assert.Equal(new WarRect(target, Formation.MIN_GUARDING_RADIUS), f.guardingRect);
        // The other troops take their slots around the main troop once their last steps are done.
        battle.RunTicks(20);
        Assert.Equal(target, f.CurMainTroop!.CurPos);
        Formation.SubFormation main = f.curMainSub;
        for (int i = 1; i < main.CurStrength; i++)
        {
            Troop troop = main.GetTroop(i);
            Assert.Equal(target + main.GetTroopLocalFPos(i), troop.CurPos);
        }
    }
}
