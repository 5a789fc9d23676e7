/*
 * Gives orders to small formations on an open map and lets the battle run until the fighting shows
 * its result. The first test orders an attack and records the attacker's distance before each tick
 * until the victim dies; the second gives the guard no order and lets an enemy walk up to it. Both
 * use the shared battle singletons through BattleFixture.
 */
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public sealed class CombatTests
{
    // 24 x 24 cells, one open zone.
    private const string Open = "0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0";

    public static TheoryData<string, int, int> Attackers => new()
    {
        // troop type, nearest the attacker may come, farthest it may strike from
        { nameof(BattleFixture.RANGED), 4, 8 },
        { nameof(BattleFixture.MELEE), 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Attackers))]
    public void An_ordered_attack_closes_to_the_troop_s_reach_and_kills(string attackerName, int minDist, int maxDist)
    {
        // Any name other than RANGED means MELEE, so a new row in Attackers also needs a branch
        // here.
        TroopType attackerType = attackerName == nameof(BattleFixture.RANGED) ? BattleFixture.RANGED : BattleFixture.MELEE;
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Formation attacker = battle.Spawn(0, attackerType, 1, new WarPos(12, 2));
        // 14 columns from the attacker, beyond the reach of both types, so the attacker has to
        // walk first.
        Formation victim = battle.Spawn(1, BattleFixture.WEAK_DUMMY, 1, new WarPos(12, 16));
        Troop target = victim.CurMainTroop!;
        attacker.ProcessATKAction(victim);

        // Distances while the victim lives: the killing bullet left from the last of them.
        int closest = int.MaxValue;
        // Stays -1 if the victim is dead before the first tick, which then fails the range check.
        int distAtDeath = -1;
        for (int t = 0; t < 200 && !target.IsDead; t++)
        {
            // Measured before the tick runs, so the last value is the distance just before the
            // tick in which the victim died.
            distAtDeath = WarRect.CalDistBetweenRectAndPos(target.CurRealRect, attacker.CurMainTroop!.CurPos);
            closest = Math.Min(closest, distAtDeath);
            battle.RunTicks(1);
        }

        Assert.True(target.IsDead, "the victim survived 200 ticks");
        Assert.True(victim.IsEnd);
        Assert.InRange(closest, minDist, maxDist);
        Assert.InRange(distAtDeath, minDist, maxDist);
        // Life stops at exactly zero, even if the last hit was worth more than what was left.
        Assert.Equal(0, target.Live);
    }

    [Fact]
    public void A_guarding_formation_engages_an_enemy_that_walks_into_its_zone()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Formation guard = battle.Spawn(0, BattleFixture.MELEE, 1, new WarPos(12, 12));
        Formation intruder = battle.Spawn(1, BattleFixture.MELEE, 1, new WarPos(12, 22));
        Troop guardTroop = guard.CurMainTroop!;
        Troop intruderTroop = intruder.CurMainTroop!;
        // The intruder's goal is 3 columns from the guard.
        intruder.ProcessMoveAction(new WarPos(12, 15));
        battle.RunTicks(30);

        Assert.True(intruderTroop.Live < 100, "the guard never struck the intruder in its zone");
        Assert.False(guard.IsMarchingState);
        // It hunts inside its own guard zone only.
        Assert.True(new WarRect(new WarPos(12, 12), Formation.MIN_GUARDING_RADIUS).Contains(guardTroop.CurPos));
    }
}
