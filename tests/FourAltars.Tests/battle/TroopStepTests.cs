/*
 * Drives a single troop along a one-row corridor and checks when it waits, when it pushes through
 * and how many ticks its steps take. Each test builds a battle, spawns a walker at the left end,
 * orders a move with ProcessMoveAction, then advances the simulation with RunTicks and reads the
 * troop's cell after each tick. The battle works on shared singletons, hence the common
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using FourAltars.Battle;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public sealed class TroopStepTests
{
    // 5 x 12 cells of rock with one open corridor along row 2.
    private static readonly string Corridor = string.Join("\n",
        Enumerable.Range(0, 5).Select(r => string.Join(",", Enumerable.Repeat(r == 2 ? "0" : "1000", 12))));

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void A_troop_blocked_on_its_step_and_every_detour_cell_waits_for_enemies_but_pushes_past_friends(int blockerPlayer, bool passes)
    {
        using var battle = new BattleFixture(Corridor, 5, 12, block: 1);
        Formation walker = battle.Spawn(0, BattleFixture.MELEE, 1, new WarPos(2, 0));
        battle.Spawn(blockerPlayer, BattleFixture.DUMMY, 1, new WarPos(2, 1));
        // A full step covers two cells, so one blocker fills the cell on the way and the other the
        // landing cell, while the rock rows leave no way round.
        battle.Spawn(blockerPlayer, BattleFixture.DUMMY, 1, new WarPos(2, 2));
        Troop troop = walker.CurMainTroop!;
        battle.RunTicks(1);
        walker.ProcessMoveAction(new WarPos(2, 11));

        int blockedTicks = 0;
        for (int t = 0; t < 40 && troop.CurPos.Col == 0; t++)
        {
            battle.RunTicks(1);
            if (troop.CurPos.Col == 0 && troop.beingBannedTicks > 0)
            {
                blockedTicks++;
            }
        }

        if (passes)
        {
            Assert.NotEqual(0, troop.CurPos.Col);
            // It waited for at least a step's worth of ticks before pushing through a friend.
            Assert.True(blockedTicks >= troop.TicksPerStep, $"pushed through after {blockedTicks} ticks");
            battle.RunTicks(30);
            Assert.Equal(new WarPos(2, 11), troop.CurPos);
        }
        else
        {
            Assert.Equal(new WarPos(2, 0), troop.CurPos);
            // The troop stayed in column 0, so the loop ran all 40 ticks; the bound tolerates up
            // to ten that were not counted as blocked.
            Assert.True(troop.beingBannedTicks >= 30);
        }
    }

    [Fact]
    public void A_troop_takes_two_cell_steps_in_its_ticks_per_step_and_a_one_cell_step_in_half_of_them()
    {
        using var battle = new BattleFixture(Corridor, 5, 12, block: 1);
        Formation walker = battle.Spawn(0, BattleFixture.MELEE, 1, new WarPos(2, 0));
        Troop troop = walker.CurMainTroop!;
        walker.ProcessMoveAction(new WarPos(2, 5));
        var cols = new List<int>();
        for (int t = 0; t < 8; t++)
        {
            battle.RunTicks(1);
            // CurPos holds the landing cell from the first tick of a step, so the list opens with
            // 2 and not 0.
            cols.Add(troop.CurPos.Col);
        }
        // Ticks per step 2: 0 -> 2 -> 4 -> 5, a cell change every second tick, the last one-cell step in one tick.
        Assert.Equal(new[] { 2, 2, 4, 4, 5, 5, 5, 5 }, cols);
        Assert.False(walker.IsMarchingState);
    }
}
