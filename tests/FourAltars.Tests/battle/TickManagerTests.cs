/*
 * Checks how frame time turns into battle ticks, and how a tick walks the formation list. Some
 * tests feed frames through the fixture; others call the managers step by step, to look at the
 * state in the middle of a tick. The cases show a tick of 0.2 seconds that is started once the
 * gathered time exceeds it, and then worked off over several coroutine updates.
 */
using FourAltars.Battle;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public sealed class TickManagerTests
{
    private const string Open = "0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0";

    [Theory]
    [InlineData(0.1f, 2, 0)]   // 0.2 s is not more than a tick: no tick yet
    [InlineData(0.1f, 3, 1)]   // 0.3 s: tick 1 starts in the third frame
    [InlineData(0.25f, 1, 1)]
    [InlineData(0.2f, 1, 0)]
    public void The_first_tick_starts_once_strictly_more_than_a_tick_of_time_has_passed(float dt, int frames, int expectedTick)
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        for (int i = 0; i < frames; i++)
        {
            battle.RunFrame(dt);
        }
        Assert.Equal(expectedTick, battle.CurTick);
    }

    [Fact]
    public void A_one_second_frame_starts_one_tick_and_the_clock_holds_until_the_backlog_is_worked_off()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        TickManager tm = TickManager.Instance;
        // One second is gathered and tick 1 takes 0.2 of it, leaving 0.8. Only one tick starts,
        // however much time is waiting.
        battle.RunFrame(1f);
        Assert.Equal(1, tm.CurTick);
        Assert.Equal(0.8f, tm.curDuration, 5);
        Assert.Equal(1f, tm.WarTime, 5);

        // Admission, then four steps; the clock holds (no time, no per-frame work) while the tick runs.
        for (int i = 0; i < 4; i++)
        {
            MyCoroutineManager.Update(0.016f);
            Assert.False(tm.UpdateTimeInfos_PerFrame(0.016f));
            Assert.Equal(0f, tm.WarDeltaTime);
            Assert.Equal(1f, tm.WarTime, 5);
        }
        // The fifth coroutine update ends the tick, and only then does the clock let the next one
        // start. Tick 2 takes another 0.2 from the backlog: 0.8 becomes 0.6, not 0.616, because
        // the 0.016 of this frame is not added while old time is waiting.
        MyCoroutineManager.Update(0.016f);
        Assert.False(tm.IsCurTickProcessing);
        Assert.True(tm.UpdateTimeInfos_PerFrame(0.016f));
        tm.OnWarUpdate_Update();
        Assert.Equal(2, tm.CurTick);
        Assert.Equal(0.6f, tm.curDuration, 5);
    }

    [Fact]
    public void The_formation_update_is_split_in_halves_each_walked_from_its_end()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        var forms = new Formation[7];
        for (int i = 0; i < forms.Length; i++)
        {
            forms[i] = battle.Spawn(i % 2, BattleFixture.DUMMY, 1, new WarPos(2 + 3 * i, 2 + 3 * i));
        }
        FormationManager fm = FormationManager.Instance;
        // The index carries the position from the first half to the second, so it must be reset
        // before the first call. Of seven formations the first call updates the last four (6 to
        // 3), the second the other three, and the index ends at -1.
        fm.ResetUpdatingFormationIndex();
        fm.UpdateAllFormations_PerTick(1, true);
        bool[] updated = forms.Select(f => LockedAt(battle, f) == 1).ToArray();
        Assert.Equal(new[] { false, false, false, true, true, true, true }, updated);
        fm.UpdateAllFormations_PerTick(1, false);
        Assert.All(forms, f => Assert.Equal(1, LockedAt(battle, f)));
        Assert.Equal(-1, fm.curUpdatingFormationIndex);
    }

    [Fact]
    public void A_formation_that_loses_its_last_troop_leaves_the_list_in_that_update_and_none_is_skipped()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        var forms = new Formation[5];
        for (int i = 0; i < forms.Length; i++)
        {
            forms[i] = battle.Spawn(i % 2, BattleFixture.DUMMY, 1, new WarPos(2 + 4 * i, 2 + 4 * i));
        }
        int dismissed = 0;
        ClientEventManager.Instance.Register(ClientEvent.CE_FORMATION_DISMISSED, _ => dismissed++);
        // A hit that kills on the troop's next read.
        forms[3].CurMainTroop!.CurBufferEffectList.Add(new FourAltars.Data.WarBufferEffect { DamagePerTick = 5000, EndTick = 100 });
        FormationManager fm = FormationManager.Instance;
        fm.ResetUpdatingFormationIndex();
        fm.UpdateAllFormations_PerTick(1, true);
        fm.UpdateAllFormations_PerTick(1, false);

        // Walking from the end is what makes removal during the walk harmless: taking out index 3
        // shifts only index 4, which has already had its update. The ended formation leaves the
        // list but can still be found by its id.
        Assert.True(forms[3].IsEnd);
        Assert.Equal(1, dismissed);
        Assert.Equal(4, fm.FormationCount);
        Assert.DoesNotContain(forms[3], fm.FormationsList!.ToArray());
        Assert.Same(forms[3], fm.GetFormationById(forms[3].Id));
        foreach (Formation f in fm.FormationsList!.ToArray())
        {
            Assert.Equal(1, LockedAt(battle, f));
        }
    }

    /// <summary>
    /// An update stamps its tick on the cell under the formation's main troop, so a value of 1 here
    /// means the formation was updated in tick 1. The formations stand on separate cells, which
    /// keeps their stamps apart. It needs a living main troop.
    /// </summary>
    private static int LockedAt(BattleFixture battle, Formation f) =>
        battle.Scene.GetScenePosInfo(f.CurMainTroop!.CurPos).LockedSignTick;
}
