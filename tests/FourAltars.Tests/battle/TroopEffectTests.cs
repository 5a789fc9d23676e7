/*
 * Checks what ApplyWarBufferEffect does to a single troop: damage, healing, attack, defence,
 * range, freezing and slowing. Each test puts effects straight into the troop's
 * CurBufferEffectList and calls the method with a tick number, without running the battle. The
 * method sums the effects that are in force, combines them with the role's morale and writes the
 * results to the troop, where the tests read them.
 */
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public sealed class TroopEffectTests
{
    private const string Open = "0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0";
    private const int ENEMY = 1;

    /// <summary>
    /// Effects made here come from the other side and last until tick 1000, so they are in force in
    /// each test unless the test changes those fields. Attack, defence and healing are in
    /// thousandths: atk: 250 means a quarter more.
    /// </summary>
    private static WarBufferEffect Hit(int damage = 0, int atk = 0, int def = 0, int heal = 0, int enhance = 0) =>
        new() { DamagePerTick = damage, ATKAdd = atk, DefAdd = def, HealPercentsPerTick = heal, EnhanceATKRange = enhance, EndTick = 1000, SourcePlayerId = ENEMY };

    /// <summary>
    /// The numbers follow damage * 1000 / (1000 + defence), rounded. Damage 30 against 200 gives
    /// 25, and against 500 it gives 20. Defence stops at -999, where the divisor is 1 and one point
    /// of damage costs 1000 life. At morale 1 the defence is -160, so 10 damage becomes 11.9 and
    /// then 12, and attack 10 * 0.86 becomes 9. An attack of 12.5 rounds to the even 12.
    /// </summary>
    public static TheoryData<string, int, WarBufferEffect[], int, int, int> Cases => new()
    {
        // case, morale level, effects on the troop, life before, life after, attack after
        { "no effect", 3, [], 100, 100, 10 },
        { "attack buff rounds half to even", 3, [Hit(atk: 250)], 100, 100, 12 },
        { "defence 200", 3, [Hit(damage: 30, def: 200)], 100, 75, 10 },
        { "defence 500", 3, [Hit(damage: 30, def: 500)], 100, 80, 10 },
        { "defence floor -999", 3, [Hit(damage: 1, def: -5000)], 2000, 1000, 10 },
        { "two hits add before defence", 3, [Hit(damage: 7), Hit(damage: 7)], 100, 86, 10 },
        { "a lethal hit", 3, [Hit(damage: 5)], 3, 0, 0 },
        { "morale 1", 1, [Hit(damage: 10)], 100, 88, 9 },
        { "morale 0", 0, [Hit(damage: 10)], 100, 87, 8 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Effects_sum_and_apply_with_morale_defence_and_rounding(string name, int morale, WarBufferEffect[] effects,
        int liveBefore, int liveAfter, int atkAfter)
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        StoryRole role = battle.CreateRole(0, BattleFixture.MELEE, 1);
        role.MoraleLevelIndex = morale;
        FormationManager fm = FormationManager.Instance;
        Formation f = fm.CreateFormation(role, fm.GetDefaultFormationData(role, 1), [BattleFixture.MELEE], [1], new WarPos(12, 12), 0);
        Troop troop = f.CurMainTroop!;
        // Life must not exceed the maximum, so the maximum is raised for the case that starts with
        // 2000. Smaller values leave it as it is.
        troop.maxLive = Math.Max(troop.maxLive, liveBefore);
        troop.dynamicAttr.Live = liveBefore;
        foreach (WarBufferEffect e in effects)
        {
            troop.CurBufferEffectList.Add(e);
        }

        troop.ApplyWarBufferEffect(1);

        Assert.Equal(liveAfter, troop.Live);
        Assert.Equal(liveAfter == 0, troop.IsDead);
        // A dead troop's attack is not compared, so the 0 in the lethal case is only a filler.
        if (!troop.IsDead)
        {
            Assert.Equal(atkAfter, troop.ATK);
        }
        // Level 3 is the neutral one, and each level below it costs 70 attack, 80 defence and 15
        // percent of the unit's fullUnitFP. At level 0 that is -210, -240 and 550 instead of 1000.
        Assert.Equal((morale - 3) * 70, troop.moraleATKAdd);
        Assert.Equal((morale - 3) * 80, troop.moraleDefAdd);
        Assert.Equal(1000f * ((morale - 3) * 0.15f + 1f), troop.fullUnitFP, 3);
        // The name only labels the case in the test results and has no part in the calculation.
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Fact]
    public void Healing_restores_thousandths_of_maximum_life_rounded_and_never_above_it()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Troop troop = battle.Spawn(0, BattleFixture.MELEE, 1, new WarPos(12, 12)).CurMainTroop!;
        troop.maxLive = 57;
        troop.dynamicAttr.Live = 40;
        troop.CurBufferEffectList.Add(Hit(heal: 100));
        troop.ApplyWarBufferEffect(1);
        // A tenth of 57 is 5.7, rounded to 6, so 40 becomes 46. The effect stays in the list and
        // heals again at tick 2, where 55 + 6 would be 61 and is cut to the maximum of 57.
        Assert.Equal(46, troop.Live);
        troop.dynamicAttr.Live = 55;
        troop.ApplyWarBufferEffect(2);
        Assert.Equal(57, troop.Live);
    }

    [Fact]
    public void Own_camp_and_expired_effects_are_ignored_and_expired_ones_are_dropped()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Troop troop = battle.Spawn(0, BattleFixture.MELEE, 1, new WarPos(12, 12)).CurMainTroop!;
        WarBufferEffect own = Hit(damage: 50);
        // The troop belongs to player 0, so this makes the hit one from its own side. It does no
        // damage, but it has not run out and so remains as the one entry counted at the end. The
        // other ended at tick 4, before tick 5, and is removed.
        own.SourcePlayerId = 0;
        WarBufferEffect expired = Hit(damage: 50);
        expired.EndTick = 4;
        troop.CurBufferEffectList.Add(own);
        troop.CurBufferEffectList.Add(expired);
        troop.ApplyWarBufferEffect(5);
        Assert.Equal(100, troop.Live);
        Assert.Equal(1, troop.CurBufferEffectList.Count);
    }

    [Fact]
    public void Range_enhancement_lengthens_only_long_range_troops()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Troop archer = battle.Spawn(0, BattleFixture.RANGED, 1, new WarPos(12, 12)).CurMainTroop!;
        Troop footman = battle.Spawn(0, BattleFixture.MELEE, 1, new WarPos(4, 4)).CurMainTroop!;
        archer.CurBufferEffectList.Add(Hit(enhance: 1));
        footman.CurBufferEffectList.Add(Hit(enhance: 1));
        archer.ApplyWarBufferEffect(1);
        footman.ApplyWarBufferEffect(1);
        // The enhancement takes the archer from 8 to 12 and leaves the footman's reach of 1 alone.
        // Once the list is empty the next call gives 8 again: range is worked out afresh each time
        // and does not build up.
        Assert.Equal(12, archer.AttackRange);
        Assert.Equal(1, footman.AttackRange);
        archer.CurBufferEffectList.Clear();
        archer.ApplyWarBufferEffect(2);
        Assert.Equal(8, archer.AttackRange);
    }

    [Fact]
    public void A_freeze_delays_a_due_step_and_a_close_hit_slows_the_next_one()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Troop troop = battle.Spawn(0, BattleFixture.MELEE, 1, new WarPos(12, 12)).CurMainTroop!;
        // The shared clock is set by hand to the tick passed to ApplyWarBufferEffect, and both
        // step and attack are due at that tick. A freeze of 1 moves them to 6. An effect still
        // acts in its end tick, as EndTick 5 does here at tick 5.
        TickManager.Instance.curTickCount = 5;
        troop.nextUpdateStepTick = 5;
        troop.nextAttackTick = 5;
        troop.CurBufferEffectList.Add(new WarBufferEffect { Freeze = 1, EndTick = 5, SourcePlayerId = ENEMY });
        troop.ApplyWarBufferEffect(5);
        Assert.Equal(6, troop.nextUpdateStepTick);
        Assert.Equal(6, troop.nextAttackTick);

        // One tick later the freeze has run out, so the slowing effect added next acts alone.
        TickManager.Instance.curTickCount = 6;

        troop.CurBufferEffectList.Add(new WarBufferEffect { MovementSpeedDamp = 1, EndTick = 6, SourcePlayerId = ENEMY });
        troop.ApplyWarBufferEffect(6);
        Assert.Equal(1, troop.movementSpeedDamp);
    }
}
