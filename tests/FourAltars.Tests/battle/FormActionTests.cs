/*
 * Sends orders to formations and checks where they end up, both for orders that make no sense and
 * for correct ones. Orders go in through a formation's Process methods or straight through
 * FormationManager as a FormAction, are filed for a coming tick and take effect when that tick
 * runs. A move packs its cell into one number as row * 1000 + column. TickActionLog keeps the list
 * of each started tick, which the last test reads back.
 */
using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform;
using static FourAltars.Battle.FormationManager;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public sealed class FormActionTests
{
    // 24 x 24: a rock block in the middle of the east side (rows 8..11, columns 16..19).
    private const string RockInside = "0,0,0,0,1,1\n0,0,0,0,1,1\n0,0,0,0,1000,2\n0,0,0,0,3,3\n0,0,0,0,3,3\n0,0,0,0,3,3";

    /// <summary>
    /// The switch in the test matches these texts word for word. A text without a case there would
    /// give no order at all and pass as harmless, so change both together.
    /// </summary>
    public static TheoryData<string> BadCommands => new()
    {
        "move of an ended formation",
        "move far off the map",
        "move with a negative packed cell",
        "move onto rock",
        "attack on a friendly formation",
        "attack on flyers by ground-only troops",
        "attack on an unknown formation",
        "action from an unknown formation",
        "action of an unknown kind",
        "action for a tick already past",
    };

    [Theory]
    [MemberData(nameof(BadCommands))]
    public void A_bad_command_is_dropped_or_made_harmless_and_the_battle_goes_on(string command)
    {
        // Catches the log lines so that a dropped order can be looked up; the finally block puts
        // the old log back.
        var log = new RecordingLog();
        IPlatformLog oldLog = PlatformLog.Instance;
        PlatformLog.Instance = log;
        try
        {
            using var battle = new BattleFixture(RockInside, 24, 24, block: 4);
            Formation mine = battle.Spawn(0, BattleFixture.MELEE, 4, new WarPos(6, 6));
            Formation friend = battle.Spawn(0, BattleFixture.MELEE, 1, new WarPos(20, 4));
            Formation flyers = battle.Spawn(1, BattleFixture.FLYER, 1, new WarPos(20, 8));
            battle.RunTicks(1);
            FormationManager fm = FormationManager.Instance;
            // Taken before the order, so the end can tell a formation that marched from one that
            // ignored it.
            WarPos before = mine.CurMainTroop!.CurPos;
            bool expectMove = false;
            switch (command)
            {
                case "move of an ended formation":
                    // The id is still known to the test after the formation has ended, so the
                    // order names something no longer there.
                    mine.Dismiss(false);
                    fm.RegisterFormAction(new FormAction(mine.Id, FormActionType.MOVE, 20 * 1000 + 20));
                    break;
                case "move far off the map":
                    // Would unpack to row 999, column 999. The order is not dropped: the formation
                    // must march and still end inside the map.
                    fm.RegisterFormAction(new FormAction(mine.Id, FormActionType.MOVE, 999_999));
                    expectMove = true;
                    break;
                case "move with a negative packed cell":
                    // No cell of the map packs to a negative number, yet this too must end in a
                    // march that stays on the map.
                    fm.RegisterFormAction(new FormAction(mine.Id, FormActionType.MOVE, -5_123));
                    expectMove = true;
                    break;
                case "move onto rock":
                    // Rock is an isolated zone: the march ends on the nearest reachable cell, beside it.
                    mine.ProcessMoveAction(new WarPos(9, 17));
                    expectMove = true;
                    break;
                case "attack on a friendly formation":
                    mine.ProcessATKAction(friend);
                    break;
                case "attack on flyers by ground-only troops":
                    mine.ProcessATKAction(flyers);
                    break;
                case "attack on an unknown formation":
                    fm.RegisterFormAction(new FormAction(mine.Id, FormActionType.ATK, 12345));
                    break;
                case "action from an unknown formation":
                    fm.RegisterFormAction(new FormAction(777, FormActionType.MOVE, 1010));
                    break;
                case "action of an unknown kind":
                    fm.RegisterFormAction(new FormAction(mine.Id, (FormActionType)7, 1010));
                    break;
                case "action for a tick already past":
                    // The current tick has already started, so its list is closed: the call
                    // returns false and logs the drop instead of throwing.
                    Assert.False(fm.RegisterFormActionForTick(battle.CurTick, new FormAction(mine.Id, FormActionType.MOVE, 1010)));
                    Assert.Contains(log.Lines, l => l.Contains("Dropped formation action", StringComparison.Ordinal));
                    break;
            }
            // Leaves time for a march to finish, because the checks below want the formation
            // standing still.
            battle.RunTicks(120);

            if (command == "move of an ended formation")
            {
                // The ended formation must not come back into the list because of a late order.
                // The checks after this are for a living one, so the case returns here.
                Assert.True(mine.IsEnd);
                Assert.DoesNotContain(mine, fm.FormationsList!.ToArray());
                return;
            }
            Assert.False(mine.IsEnd);
            Assert.Null(mine.expectedTargetEnemy);
            Assert.False(mine.IsMarchingState);
            WarPos now = mine.CurMainTroop!.CurPos;
            Assert.True(battle.Scene.SceneRect.Contains(now));
            if (command == "move onto rock")
            {
                // The rock starts at column 16, so this is the last open cell on the target's row,
                // two columns short of the cell ordered.
                Assert.Equal(new WarPos(9, 15), now);
            }
            else if (expectMove)
            {
                Assert.NotEqual(before, now);
            }
            else
            {
                Assert.Equal(before, now);
            }
            foreach (Troop t in battle.AllTroops())
            {
                var zone = battle.Scene.GetPFZoneInPos(t.CurPos);
                // Only ground troops are held to open zones; a flyer may be above rock.
                Assert.True(t.CanFly || (zone != null && !zone.IsIsolated), $"{t} stands on rock");
            }
        }
        finally
        {
            PlatformLog.Instance = oldLog;
        }
    }

    [Fact]
    public void A_packed_move_target_unpacks_to_its_row_and_column()
    {
        using var battle = new BattleFixture(RockInside, 24, 24, block: 4);
        Formation f = battle.Spawn(0, BattleFixture.MELEE, 1, new WarPos(6, 6));
        // 12 * 1000 + 3 = 12003, which gives back row 12 and column 3.
        FormationManager.Instance.RegisterFormAction(new FormAction(f.Id, FormActionType.MOVE, 12 * 1000 + 3));
        // One tick is enough to apply the order but not to arrive, so the formation is still
        // marching.
        battle.RunTicks(1);
        Assert.Equal(new WarPos(12, 3), f.TargetPos);
        Assert.True(f.IsMarchingState);
    }

    [Fact]
    public void Orders_apply_at_the_next_tick_in_the_order_given_and_every_started_tick_keeps_its_list()
    {
        using var battle = new BattleFixture(RockInside, 24, 24, block: 4);
        Formation f = battle.Spawn(0, BattleFixture.MELEE, 1, new WarPos(6, 6));
        battle.RunTicks(2);
        // With two ticks run, filed is 2: the two orders below belong to tick 3 and the one given
        // ahead to tick 5.
        int filed = battle.CurTick;
        // Tick `filed` has started (its list is filed): these two go to the next one, the later one winning.
        f.ProcessMoveAction(new WarPos(10, 10));
        f.ProcessMoveAction(new WarPos(14, 2));
        Assert.True(FormationManager.Instance.RegisterFormActionForTick(filed + 3, new FormAction(f.Id, FormActionType.MOVE, 2002)));
        // Stops at tick 4, so the order for tick 5 is waiting and must not show in TargetPos yet.
        battle.RunTicks(2);
        TickActionLog log = TickManager.Instance.TickActionsDict!;
        Assert.Equal(0, log.GetTickActions(filed).Length);
        ReadOnlySpan<FormAction> next = log.GetTickActions(filed + 1);
        // The overruled order stays in the list: both are kept in the order given and applied one
        // after the other.
        Assert.Equal(2, next.Length);
        Assert.Equal(10 * 1000 + 10, next[0].Value);
        Assert.Equal(14 * 1000 + 2, next[1].Value);
        Assert.Equal(new WarPos(14, 2), f.TargetPos);
        battle.RunTicks(2);
        Assert.Equal(2002, log.GetTickActions(filed + 3)[0].Value);
        Assert.Equal(new WarPos(2, 2), f.TargetPos);
        Assert.True(log.TickCount >= filed + 3);
        // Ticks count from 1, and a tick without orders still has a list, only an empty one.
        for (int t = 1; t <= log.TickCount; t++)
        {
            Assert.True(log.HasTick(t));
        }
    }
}
