/*
 * Fires bullets by hand through BulletsManager between troops placed on a small map, then runs a
 * counted number of ticks and checks life, positions and the bullet pool. BattleFixture sets up
 * the battle and is disposed at the end of each test. Each test runs one tick after spawning
 * before it creates a bullet. Expected numbers follow from distances in cells, so moving a troop
 * or changing a tick count means working them out again.
 */
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

/// <summary>
/// The tests work on shared Instance objects, and xUnit does not run tests of one collection in
/// parallel with each other.
/// </summary>
[Collection("Singletons")]
public sealed class BulletTests
{
    /// <summary>
    /// Each number stands for a block of 4 x 4 cells, so six by six numbers give the 24 x 24 map.
    /// </summary>
    private const string Open = "0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0";

    // Rows 0..3 are rock; everything below is one zone.
    private const string RockAtTop = "1000,1001,1002,1003,1004,1005\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0";

    /// <summary>
    /// Spawns a formation of one troop, which makes its main troop the only one to watch.
    /// </summary>
    private static Troop Single(BattleFixture battle, int player, TroopType type, int row, int col) =>
        battle.Spawn(player, type, 1, new WarPos(row, col)).CurMainTroop!;

    [Fact]
    public void An_area_hit_damages_every_enemy_of_the_target_s_movement_class_in_its_square_and_nobody_else()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Troop mage = Single(battle, 0, BattleFixture.AREA, 12, 2);
        // Distances from the centre decide who is hit: edge is 2 rows and 1 column away, corner 2
        // and 2, outside 3 columns. Corner shows that the area is a square, not a circle. The
        // flyer shares the centre's cell and the friend is 1 and 1 away, so only class and side
        // can spare them.
        Troop centre = Single(battle, 1, BattleFixture.DUMMY, 12, 12);
        Troop edge = Single(battle, 1, BattleFixture.DUMMY, 10, 13);
        Troop corner = Single(battle, 1, BattleFixture.DUMMY, 14, 14);
        Troop outside = Single(battle, 1, BattleFixture.DUMMY, 12, 15);
        Troop flyerAbove = Single(battle, 1, BattleFixture.FLYING_DUMMY, 12, 12);
        Troop friend = Single(battle, 0, BattleFixture.DUMMY, 11, 11);
        battle.RunTicks(1);

        // Fired at tick 1 over 10 cells at 3 cells per tick: leaves at tick 2, lands at tick 2 + 10 / 3 + 1 = 6.
        Bullet bullet = BulletsManager.Instance.CreateBullet(BulletType.RANGE_GRIDS_FIRE_BALL, false, default, mage, centre, 0)!;
        Assert.Equal(0, bullet.movementSpeedDamp);
        // The battle is now at tick 5, one before the landing, so nobody may be hurt yet.
        battle.RunTicks(4);
        Assert.Equal(1000, centre.Live);
        battle.RunTicks(1);

        Assert.True(bullet.IsEnd);
        Assert.Equal(980, centre.Live);
        Assert.Equal(980, edge.Live);
        Assert.Equal(980, corner.Live);
        Assert.Equal(1000, outside.Live);
        Assert.Equal(1000, flyerAbove.Live);
        Assert.Equal(1000, friend.Live);
        // Further ticks show that the blast hurts once only and that the bullet no longer counts
        // as fired.
        battle.RunTicks(5);
        Assert.Equal(980, centre.Live);
        Assert.Equal(0, BulletsManager.Instance.FiredBulletsCount);
    }

    [Fact]
    public void A_lingering_field_around_the_attacker_burns_enemies_of_the_target_s_class_for_its_whole_duration()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        // The field lies around the attacker at (12, 12), not around the target at (12, 14).
        // Around the target it would catch beyond, 1 column off, and miss diagonal, 4 columns off;
        // the checks below expect the reverse.
        Troop lich = Single(battle, 0, BattleFixture.BOOMER, 12, 12);
        Troop near = Single(battle, 1, BattleFixture.DUMMY, 12, 14);
        Troop diagonal = Single(battle, 1, BattleFixture.DUMMY, 10, 10);
        Troop beyond = Single(battle, 1, BattleFixture.DUMMY, 12, 15);
        Troop flyer = Single(battle, 1, BattleFixture.FLYING_DUMMY, 12, 13);
        battle.RunTicks(1);

        BulletsManager.Instance.CreateBullet(BulletType.STAY_BOOM_BONE_FIELD, false,
            TroopsManager.Instance.GetTroopDataByType(BattleFixture.BOOMER)!.BulletBuffer, lich, near, 0);
        // Three times the field's 10 ticks, so the totals below are final and would show a field
        // that burned too long.
        battle.RunTicks(30);

        // The hit of 5 plus 3 per tick over the field's 10 ticks.
        Assert.Equal(1000 - 5 - 30, near.Live);
        Assert.Equal(1000 - 5 - 30, diagonal.Live);
        Assert.Equal(1000, beyond.Live);
        Assert.Equal(1000, flyer.Live);
    }

    [Fact]
    public void A_single_target_hit_is_lost_when_the_target_dies_in_flight_but_a_cell_hit_still_lands()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Troop archer = Single(battle, 0, BattleFixture.RANGED, 12, 2);
        Troop doomed = Single(battle, 1, BattleFixture.DUMMY, 12, 20);
        // Stands on the same cell as doomed, so it is there to take a hit aimed at the cell after
        // doomed is gone.
        Troop standIn = Single(battle, 1, BattleFixture.DUMMY, 12, 20);
        battle.RunTicks(1);
        int liveBefore = standIn.Live;
        BulletsManager.Instance.CreateBullet(BulletType.NORMAL_SINGLE_ARRAOW, false, default, archer, doomed, 0);
        BulletsManager.Instance.CreateBullet(BulletType.NORMAL_SINGLE_DEAD_RAY, false, default, archer, doomed, 0);
        // Killed after both bullets exist but before another tick runs, so both are still under
        // way with 18 columns to cover.
        doomed.FleeOrBeKilled();
        battle.RunTicks(12);

        // The arrow had only the dead troop; the ray hit the cell where it was last drawn, and the troop now on it.
        Assert.Equal(0, BulletsManager.Instance.FiredBulletsCount);
        Assert.True(standIn.Live < liveBefore);
        Assert.Equal(0, doomed.CurBufferEffectList.Count);
    }

    [Fact]
    public void A_knocking_blast_pushes_troops_away_but_never_onto_rock_nor_a_claimed_cell()
    {
        using var battle = new BattleFixture(RockAtTop, 24, 24, block: 4);
        // The shot runs 8 columns along row 12, which gives the centre its direction of push; the
        // others are pushed away from the centre.
        Troop warlock = Single(battle, 0, BattleFixture.KNOCKER, 12, 4);
        Troop centre = Single(battle, 1, BattleFixture.DUMMY, 12, 12);
        Troop upper = Single(battle, 1, BattleFixture.DUMMY, 6, 13);
        Troop lower = Single(battle, 1, BattleFixture.DUMMY, 14, 14);
        Troop blocker = Single(battle, 1, BattleFixture.DUMMY, 12, 17);
        battle.RunTicks(1);

        var bullet = BulletsManager.Instance.CreateBullet(BulletType.RANGE_GRIDS_FIRE_BALL, true, default, warlock,
            centre, 0)!;
        // Radius 2 around (12, 12) does not reach (6, 13): widen the blast for this shot.
        bullet.bulletRadius = 6;
        battle.RunTicks(10);

        // (6, 13) is 6 rows up: m = max(0, 5 - 6) = 0, no push. (14, 14): m = 3, (6, 6) clamped to (5, 5).
        Assert.Equal(new WarPos(6, 13), upper.CurPos);
        Assert.Equal(new WarPos(19, 19), lower.CurPos);
        // The centre is pushed along the shot, (0, 8) clamped to (0, 5): (12, 17) is the blocker's, so it stays.
        Assert.Equal(new WarPos(12, 12), centre.CurPos);
        Assert.True(centre.IsBeingKnocked);
        // The centre pays the pause even though its push was blocked: its next step is still at
        // least 5 ticks away.
        Assert.True(centre.nextUpdateStepTick >= battle.CurTick + 5);
        // The blocker is 5 columns from the centre, inside the widened radius, but m = max(0, 5 -
        // 5) = 0 leaves it in place.
        Assert.Equal(new WarPos(12, 17), blocker.CurPos);
    }

    [Fact]
    public void A_push_toward_rock_lands_on_the_nearest_cell_of_the_troop_s_own_ground()
    {
        using var battle = new BattleFixture(RockAtTop, 24, 24, block: 4);
        Troop warlock = Single(battle, 0, BattleFixture.KNOCKER, 20, 12);
        Troop target = Single(battle, 1, BattleFixture.DUMMY, 6, 12);
        // One row and one column from the target, so the ordinary radius reaches it and m = 5 - 1
        // = 4.
        Troop nearRock = Single(battle, 1, BattleFixture.DUMMY, 5, 13);
        battle.RunTicks(1);

        BulletsManager.Instance.CreateBullet(BulletType.RANGE_GRIDS_FIRE_BALL, true, default, warlock, target, 0);
        battle.RunTicks(10);

        // (5, 13) from centre (6, 12): (-1, 1) * 4 = (-4, 4) would be (1, 17), in the rock; it lands on (4, 17).
        Assert.Equal(new WarPos(4, 17), nearRock.CurPos);
        // The centre is pushed along the shot, (-14, 0) clamped to (-5, 0): (1, 12) is rock, so (4, 12).
        Assert.Equal(new WarPos(4, 12), target.CurPos);
        // Rock counts as an isolated zone, so a troop pushed into it, or off the zones altogether,
        // is caught here whichever troop it is.
        foreach (Troop t in battle.AllTroops())
        {
            var zone = battle.Scene.GetPFZoneInPos(t.CurPos);
            Assert.True(zone != null && !zone.IsIsolated, $"{t} stands on rock");
        }
    }

    [Fact]
    public void The_pool_grows_by_ten_when_the_six_hundred_and_first_bullet_is_borrowed()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Troop archer = Single(battle, 0, BattleFixture.RANGED, 12, 2);
        Troop dummy = Single(battle, 1, BattleFixture.DUMMY, 12, 20);
        battle.RunTicks(1);
        Assert.Equal(BulletsManager.FIRST_ALLOCATE_BULLET_INSTANCES_COUNT, BulletsManager.Instance.PooledBulletsCount);
        // No tick runs during the loop, so no bullet comes back to the pool while the others are
        // borrowed.
        for (int i = 0; i < 601; i++)
        {
            BulletsManager.Instance.CreateBullet(BulletType.NORMAL_SINGLE_ARRAOW, false, default, archer, dummy, 50);
        }
        // The first 600 empty the pool, the next one makes it grow by ten and takes one of those:
        // 600 + 10 - 601 = 9.
        Assert.Equal(9, BulletsManager.Instance.PooledBulletsCount);
        Assert.Equal(601, BulletsManager.Instance.FiredBulletsCount);
        // CreateBullet may return null instead of a bullet, so a caller has to be ready for that.
        Assert.Null(BulletsManager.Instance.CreateBullet(BulletType.STAY_BOOM_ROCK, false, default, archer, dummy, 0));
    }
}
