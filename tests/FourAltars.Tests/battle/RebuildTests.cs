/*
 * Checks the life of a formation after its loss: the countdown to its rebuild, the reuse of the
 * ended object under a new id, and a retreat that closes the battle. xUnit makes a new instance
 * for each test, so each starts its own battle from the same seed, and Dispose ends it. Tests kill
 * troops between ticks and then step with RunTo, so a loss is recorded in the tick that follows
 * the kill.
 */
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public sealed class RebuildTests : IDisposable
{
    private readonly HeadlessBattle battle = StoryBattleFixture.Start(StoryBattleFixture.TWO_CAMPS_LEVEL, seed: 9, allSidesByAI: false, formationAI: false);

    public void Dispose() => battle.End();

    /// <summary>
    /// Stops with CurTick equal to the given tick, and does nothing if that tick is already
    /// reached. The assertion makes a battle that refuses to tick fail the test instead of looping
    /// forever.
    /// </summary>
    private void RunTo(int tick)
    {
        while (battle.CurTick < tick)
        {
            Assert.True(battle.RunTick());
        }
    }

    /// <summary>
    /// Gives the first formation of the role other than the excepted one, or null if there is none.
    /// The answer is unambiguous only while the role has at most one other formation.
    /// </summary>
    private static Formation? FormationOf(StoryRole role, Formation except)
    {
        for (int i = 0; i < role.bindingFormList.Count; i++)
        {
            if (role.bindingFormList[i] != except)
            {
                return role.bindingFormList[i];
            }
        }
        return null;
    }

    [Fact]
    public void LostFormationsComeBackAtTheirSpawn75TicksCountingTheTickOfTheLoss()
    {
        // Two formations of one deployed role of player 0: lost in ticks 90 and 95, back in 164 and 169.
        StoryRole role = battle.PlayerMgr.GetPlayerInfosByPlayerId(0)!.StoryRolesList[0];
        Formation first = role.bindingFormList[0];
        Formation second = role.bindingFormList[1];
        Formation third = role.bindingFormList[2];
        int firstSize = first.CurStrength;
        int strengthBefore = role.CurStrength;

        // Killing after tick 89 makes 90 the tick of the loss. As that tick counts as the first of
        // the 75, the return falls in 90 + 74 = 164, and likewise 95 + 74 = 169 for the second.
        RunTo(89);
        StoryBattleFixture.KillAll(first);
        RunTo(90);
        Assert.True(first.IsEnd);
        Assert.Equal(90, Assert.Single(role.rebuildingFormInfoList.ToArray()).DeadTick);
        Assert.Equal(strengthBefore - firstSize, role.CurStrength);
        RunTo(94);
        StoryBattleFixture.KillAll(second);
        RunTo(95);
        Assert.Equal(new[] { 90, 95 }, role.rebuildingFormInfoList.ToArray().Select(r => r.DeadTick));

        // One tick before the first return both entries still wait and only the third formation
        // stands, which guards against a rebuild that comes early.
        RunTo(163);
        Assert.Equal(2, role.rebuildingFormInfoList.Count);
        Assert.Single(role.bindingFormList.ToArray());
        RunTo(164);
        // Only the third formation survived, so any other one in the role is the rebuilt one.
        Formation back = FormationOf(role, third)!;
        Assert.NotNull(back);
        Assert.Equal(first.BornPos, back.BornPos);
        Assert.Same(first.Data, back.Data);
        // The rebuilt formation's facing follows from the offset of its spawn from the scene
        // centre, not from how the lost one last stood.
        Assert.Equal(WarUtils.GetOrientationIndex(first.BornPos - battle.CurWarScene.SceneCenterPos), back.CurOrientation);
        Assert.Equal(firstSize, back.CurStrength);
        Assert.Equal(95, Assert.Single(role.rebuildingFormInfoList.ToArray()).DeadTick);

        RunTo(168);
        Assert.Equal(2, role.bindingFormList.Count);
        RunTo(169);
        Assert.Equal(3, role.bindingFormList.Count);
        Assert.Empty(role.rebuildingFormInfoList.ToArray());
        Assert.Equal(strengthBefore, role.CurStrength);
    }

    [Fact]
    public void ARebuildRevivesAnEndedFormationOnlyWhenNothingNamesItAndItsOldIdFindsNothingAfterwards()
    {
        StoryRole role = battle.PlayerMgr.GetPlayerInfosByPlayerId(0)!.StoryRolesList[0];
        Formation lost = role.bindingFormList[0];
        Formation other = role.bindingFormList[1];
        int oldId = lost.Id;
        int size = lost.CurStrength;
        RunTo(89);
        StoryBattleFixture.KillAll(lost);
        // One tick beyond the loss in tick 90, by which time the ended formation is held as a
        // spare. The role's own rebuild is not due before tick 164, so it cannot interfere with
        // the creations below.
        RunTo(91);
        Assert.True(lost.IsEnd);
        FormationManager fm = FormationManager.Instance;
        Assert.Equal(1, fm.SpareFormationCount);

        // Another formation still hunts the ended one: a new formation of the same layout is made, not revived.
        other.expectedTargetEnemy = lost;
        Formation fresh = fm.CreateFormation(role, lost.Data, lost.CurTroopTypeArray, [size], lost.BornPos, 0);
        Assert.NotSame(lost, fresh);
        Assert.True(lost.IsEnd);
        // While it waits unrevived, the ended formation can still be found under its old id.
        Assert.Same(lost, fm.GetFormationById(oldId));

        // Clearing this reference is what frees the spare: the same CreateFormation call now
        // returns the old object with a new id.
        other.expectedTargetEnemy = null;
        Formation revived = fm.CreateFormation(role, lost.Data, lost.CurTroopTypeArray, [size], lost.BornPos, 0);
        Assert.Same(lost, revived);
        Assert.False(revived.IsEnd);
        Assert.NotEqual(oldId, revived.Id);
        Assert.Equal(size, revived.CurStrength);
        Assert.All(revived.SubFormations.SelectMany(s => s.troopList.ToArray()), t => Assert.Same(revived, t.BindingForm));
        Assert.Equal(0, fm.SpareFormationCount);

        // A late order for the old id finds no formation; the revived one does not take it.
        Assert.Null(fm.GetFormationById(oldId));
        WarPos before = revived.TargetPos;
        // The order packs its target cell into one number, row times the factor plus column. Ticks
        // 92 and 93 then run, giving the order time to be applied if the old id still led
        // anywhere.
        fm.RegisterFormAction(new FormationManager.FormAction(oldId, FormationManager.FormActionType.MOVE,
            battle.CurWarScene.SceneCenterPos.Row * WarUtils.FORMATION_ACTION_MOVE_POS_FACTOR + battle.CurWarScene.SceneCenterPos.Col));
        RunTo(93);
        Assert.Equal(before, revived.TargetPos);
        Assert.Same(revived, fm.GetFormationById(revived.Id));
    }

    [Fact]
    public void ARetreatEndsTheBattleWithoutResultOrRewards()
    {
        RunTo(50);
        int trophies = battle.CurStory.Progress.GetAllPlayerTrophies();
        // Dispose still calls End after this, so End has to accept a battle that has already been
        // retreated from.
        battle.Retreat();
        Assert.False(battle.IsRunning);
        Assert.False(battle.CheckIfHasWarResult());
        // A winning camp of -1 means that nobody won.
        Assert.Equal(-1, battle.winCampId);
        Assert.False(battle.RunTick());
        Assert.Null(FormationManager.Instance.FormationsList);
        Assert.Equal(trophies, battle.CurStory.Progress.GetAllPlayerTrophies());
    }
}
