/*
 * Checks how a formation shares its troops among sub-formations, and how it closes ranks, changes
 * its lead or ends as they die. Each test builds a formation on a layout of three sub-formations
 * with four slots each, kills chosen troops with FleeOrBeKilled and runs ticks, since the
 * regrouping happens in the formation's update. AssertSlotsBound then checks that troops and slots
 * still point at each other.
 */
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

/// <summary>
/// The battles run on shared manager singletons, so these tests must not run beside others that use
/// them.
/// </summary>
[Collection("Singletons")]
public sealed class SubFormationTests
{
    /// <summary>
    /// Six rows of six equal cells. With block: 4 each one covers 4 x 4 scene cells, which gives
    /// the 24 x 24 scene the tests ask for.
    /// </summary>
    private const string Open = "0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0";

    /// <summary>One troop type in three sub-formations of four slots: a 2 x 2 block each, side by side.</summary>
    private static FormationData ThreeSubsOfFour()
    {
        // The layout has an entry for each pair of hedge values from 0 to MAX_HEDGE, and all four
        // position lists of a sub-formation hold the same slots. Whichever variant is looked up,
        // the shape is the same, so the expected counts and cells do not depend on it.
        var layout = new FormationData { MType = FormationType.TEMP, SupportingUnitTypeCount = 1 };
        var variants = new Dictionary<int, FormationData.SubFormationData[]>();
        for (int hr = 0; hr <= FormationData.MAX_HEDGE; hr++)
        {
            for (int hc = 0; hc <= FormationData.MAX_HEDGE; hc++)
            {
                var subs = new FormationData.SubFormationData[3];
                for (int s = 0; s < 3; s++)
                {
                    subs[s] = new FormationData.SubFormationData { FullStrength = 4 };
                    for (int o = 0; o < 4; o++)
                    {
                        // Blocks start four columns apart and are two wide: columns 0-1, 4-5 and
                        // 8-9. No slot is shared between sub-formations.
                        int c = 4 * s;
                        subs[s].FPosInfos[o].Add(new WarPos(0, c));
                        subs[s].FPosInfos[o].Add(new WarPos(0, c + 1));
                        subs[s].FPosInfos[o].Add(new WarPos(1, c));
                        subs[s].FPosInfos[o].Add(new WarPos(1, c + 1));
                    }
                }
                variants[FormationData.GetHedgeID(hr, hc)] = subs;
            }
        }
        layout.HedgedSubDataRefsUnitTypeIndexDict[0] = variants;
        return layout;
    }

    private static Formation Create(BattleFixture battle, int strength)
    {
        StoryRole role = battle.CreateRole(0, BattleFixture.DUMMY, strength);
        return FormationManager.Instance.CreateFormation(role, ThreeSubsOfFour(), [BattleFixture.DUMMY], [strength], new WarPos(10, 4), 0);
    }

    /// <summary>
    /// Lists the strengths in the order of SubFormations, which matters because earlier ones take
    /// the larger shares.
    /// </summary>
    private static int[] Counts(Formation f) => f.SubFormations.Select(s => s.CurStrength).ToArray();

    /// <summary>
    /// Checks the link from both ends: the troop found in slot i must name this sub-formation and
    /// index i. It also shows that slots 0 to CurStrength - 1 are filled without gaps.
    /// </summary>
    private static void AssertSlotsBound(Formation f)
    {
        foreach (Formation.SubFormation sub in f.SubFormations)
        {
            for (int i = 0; i < sub.CurStrength; i++)
            {
                Assert.Same(sub, sub.GetTroop(i).BindingSubFormation);
                Assert.Equal(i, sub.GetTroop(i).BindingFPosIndex);
            }
        }
    }

    /// <summary>
    /// Ten troops over three sub-formations give 3 each with one left over, which goes to the
    /// first: 4, 3, 3. Two troops leave the last one empty. The layout has only 12 slots, so of 14
    /// requested troops 12 are placed, and the formation's strength is 12 too.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 4, 3, 3 })]
    [InlineData(12, new[] { 4, 4, 4 })]
    [InlineData(2, new[] { 1, 1, 0 })]
    [InlineData(14, new[] { 4, 4, 4 })]
    public void Troops_spread_evenly_with_earlier_sub_formations_taking_the_larger_shares(int strength, int[] expected)
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Formation f = Create(battle, strength);
        Assert.Equal(expected, Counts(f));
        Assert.Equal(expected.Sum(), f.CurStrength);
        AssertSlotsBound(f);
        // Every troop stands on its slot of the layout around the formation position.
        foreach (Formation.SubFormation sub in f.SubFormations)
        {
            for (int i = 0; i < sub.CurStrength; i++)
            {
                Assert.Equal(f.BornPos + sub.GetTroopLocalFPos(i), sub.GetTroop(i).CurPos);
            }
        }
    }

    [Fact]
    public void A_wiped_out_first_sub_formation_is_refilled_from_the_survivors_in_the_same_tick()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Formation f = Create(battle, 12);
        Formation.SubFormation first = f.SubFormations[0];
        // Goes from the last slot down, so that a death which shortens the list cannot make the
        // loop miss a troop.
        for (int i = first.CurStrength - 1; i >= 0; i--)
        {
            first.GetTroop(i).FleeOrBeKilled();
        }
        f.SubFormations[1].GetTroop(3).FleeOrBeKilled();
        battle.RunTicks(1);

        // Of 12 troops five are dead, and the seven survivors are spread afresh as 3, 2, 2. The
        // lead stays with the second sub-formation even though the first holds troops again.
        Assert.Equal(new[] { 3, 2, 2 }, Counts(f));
        Assert.Equal(7, f.CurStrength);
        // The lead passed, during the update, to the first sub-formation then holding troops.
        Assert.Same(f.SubFormations[1], f.curMainSub);
        AssertSlotsBound(f);
    }

    [Fact]
    public void Five_survivors_over_three_sub_formations_of_four_become_two_two_one()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Formation f = Create(battle, 12);
        // Troops are gathered before any is killed, so the choice does not depend on how slots
        // shift after a death. The list holds four per sub-formation: indices 0-3 are the first, 4
        // is the lone survivor of the second, 5-7 die and 8-11 are the untouched third.
        var kill = new List<Troop>();
        foreach (Formation.SubFormation sub in f.SubFormations)
        {
            for (int i = 0; i < sub.CurStrength; i++)
            {
                kill.Add(sub.GetTroop(i));
            }
        }
        // Leave one in the second sub-formation and four in the third; the first is wiped out.
        foreach (Troop t in kill.Take(4).Concat(kill.Skip(5).Take(3)))
        {
            t.FleeOrBeKilled();
        }
        battle.RunTicks(1);
        Assert.Equal(new[] { 2, 2, 1 }, Counts(f));
        AssertSlotsBound(f);
    }

    [Fact]
    public void When_the_main_troop_dies_a_survivor_within_two_cells_takes_its_slot()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Formation f = Create(battle, 12);
        Formation.SubFormation sub = f.SubFormations[0];
        Troop main = sub.MainTroop!;
        WarPos deadCell = main.CurPos;
        main.FleeOrBeKilled();
        battle.RunTicks(1);

        // The loss is not evened out. Spreading 11 troops afresh would give 4, 4, 3, but the first
        // sub-formation stays at 3, as none of the three is empty.
        Assert.Equal(3, sub.CurStrength);
        Assert.NotSame(main, sub.MainTroop);
        Assert.True(WarScene.CalSceneDistance(sub.MainTroop!.CurPos, deadCell) < 3);
        Assert.Same(sub.MainTroop, f.CurMainTroop);
        AssertSlotsBound(f);
    }

    [Fact]
    public void A_formation_whose_every_troop_died_is_dismissed_once_and_scheduled_for_rebuilding()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        Formation f = Create(battle, 5);
        StoryRole role = f.CurRolesArray[0];
        int dismissed = 0;
        // A dismissal of this formation adds 1 and one of any other adds 100, so the total is 1
        // only if the event came exactly once and for the right formation. The second tick gives a
        // repeated event the chance to show.
        ClientEventManager.Instance.Register(ClientEvent.CE_FORMATION_DISMISSED, arg => dismissed += arg == f ? 1 : 100);
        foreach (Formation.SubFormation sub in f.SubFormations)
        {
            for (int i = sub.CurStrength - 1; i >= 0; i--)
            {
                sub.GetTroop(i).FleeOrBeKilled();
            }
        }
        battle.RunTicks(2);
        Assert.True(f.IsEnd);
        Assert.Equal(1, dismissed);
        Assert.Equal(0, role.CurStrength);
        Assert.Equal(1, role.rebuildingFormInfoList.Count);
    }
}
