/*
 * Checks the side paths of the guided battle: lost selections, captures by others, a field without
 * enemies, early endings, a suspension and missing markers. Each test brings its TutorialBattle to
 * a starting step with a Walk helper or StartPlay, then gives orders or changes the battle
 * directly and runs frames. The outcome is read from the tutorial state, the live markers and the
 * number of event handlers. Some steps change within the call itself and others need a frame, so
 * where a test places its frames matters.
 */
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Presentation;
using FourAltars.Tutorial;

namespace FourAltars.Tests.Tutorial;

/// <summary>
/// Tests of one collection do not run in parallel with each other, which matters because the
/// managers used here are static instances shared by the whole process.
/// </summary>
[Collection("Singletons")]
public sealed class BattleTutorialStepTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new object per test case, so each case, including each Ending
    /// value, gets a battle of its own.
    /// </summary>
    private readonly TutorialBattle b = new();

    public void Dispose() => b.Dispose();

    /// <summary>
    /// Expected to be 1 while a step waits for its event and 0 once it is left; a higher number
    /// would mean a subscription was left behind.
    /// </summary>
    private int Handlers(ClientEvent e) => ClientEventManager.Instance.GetHandlerCount(e);

    [Fact]
    public void Losing_the_selection_goes_back_to_the_selection_step_with_a_new_finger()
    {
        b.WalkToMarchSelect();
        RecordingMarkers.Marker first = Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_FINGER));

        // Entering the march order with nothing selected falls straight back.
        BattleTutorialCtrl.PlayNextWarTutorialStep();
        // No frame has run since the call, so the march step is entered and left again within it.
        Assert.Equal(FSMState.MARCHING_TUT_SELECT, b.TutState);
        Assert.True(first.Released);
        RecordingMarkers.Marker second = Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_FINGER));
        Assert.NotSame(first, second);
        Assert.Equal(new[] { "MARCHING_TUT_SELECT" }, b.VisiblePanels());
        Assert.Equal(0, Handlers(ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION));

        // Losing it while the order is awaited does the same.
        Formation mine = b.FormationsOf(PlayerManager.MyId)[^1];
        b.Select(mine);
        b.Frame();
        Assert.Equal(FSMState.MARCHING_TUT_ACTION, b.TutState);
        Assert.Equal(1, Handlers(ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION));
        // Clears the flag directly; the tutorial notices on the next frame, which is why one is
        // run before the state is checked.
        b.Flags.SelectedFlag = null;
        b.Frame();
        Assert.Equal(FSMState.MARCHING_TUT_SELECT, b.TutState);
        Assert.Equal(0, Handlers(ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION));
        RecordingMarkers.Marker third = Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_FINGER));
        Assert.Equal(BattleTutorialCtrl.GetTroopMarkerPos(b.Tut!.targetFormation!.CurMainTroop!), third.Pos);

        // A computer formation's flag does not count as a selection, and a next click without one changes nothing.
        b.Tut!.DeployFirstEnemyRole();
        // Deployed squads enter on a later tick, so there is nothing to select until the battle
        // has run on.
        b.RunUntil(() => b.FormationsOf(1).Count > 0, 30, "the first enemy's arrival");
        b.Select(b.FormationsOf(1)[0]);
        b.RunFrames(3);
        Assert.Equal(FSMState.MARCHING_TUT_SELECT, b.TutState);
    }

    [Fact]
    public void Only_a_capture_by_the_local_player_ends_the_wait_for_a_capture_and_any_altar_will_do()
    {
        b.WalkToMarchSelect();
        Formation mine = b.FormationsOf(PlayerManager.MyId)[0];
        b.Select(mine);
        b.Frame();
        // A move order that goes nowhere near an altar still moves the tutorial on.
        b.OrderMove(mine.CurFormPos);
        // The target is the squad's own position and no frame has run, so giving the order is what
        // advances the step, not arriving anywhere.
        Assert.Equal(FSMState.WAITING_CAPTURE_ONE_FLAG, b.TutState);
        Assert.Equal(1, Handlers(ClientEvent.CE_ALTAR_CAMP_CHANGED));

        // The third computer player takes altar 4, then loses it again: neither counts.
        PlayerInfos enemy = b.War.PlayerMgr!.GetPlayerInfosByIndex(BattleTutorialCtrl.THIRD_TUT_ENEMY_INDEX);
        // Deploys through the formation manager instead of the tutorial, so the enemy appears
        // while the tutorial stays at its step.
        FormationManager.Instance.DeployFormationsForRole(enemy.StoryRolesList[0], 0);
        Formation taker = b.FormationsOf(enemy.PlayerId)[0];
        taker.ProcessMoveAction(TutorialBattle.AltarCell(4));
        Altar altar4 = AltarManager.Instance.GetAltarByIndex(4);
        b.RunUntil(() => altar4.PlayerId == enemy.PlayerId, 3000, "the computer's capture");
        b.Frame();
        Assert.Equal(FSMState.WAITING_CAPTURE_ONE_FLAG, b.TutState);
        // Read from the altar while it is held, so the squad killed next is the one that keeps it.
        Formation holder = altar4.BindingForm!;
        TutorialBattle.KillAll(holder);
        // Killing the holder returns the altar to the neutral owner id, a second change of owner
        // that must not end the wait.
        b.RunUntil(() => altar4.PlayerId == PlayerManager.PLAYER_ID_FOR_ALTARS, 60, "the release of altar 4");
        Assert.Equal(FSMState.WAITING_CAPTURE_ONE_FLAG, b.TutState);

        // The player's capture of altar 1, not the one the checkpoint marks, advances.
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(TutorialBattle.AltarCell(0)),
            Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_CHECKPOINT)).Pos);
        mine.ProcessMoveAction(TutorialBattle.AltarCell(1));
        b.RunUntil(() => b.TutState == FSMState.ALTAR_CARDS_TUT, 3000, "the player's capture");
        Assert.Equal(PlayerManager.MyId, AltarManager.Instance.GetAltarByIndex(1).PlayerId);
        // Altar 0 is still neutral, so the capture of altar 1 alone ended the wait.
        Assert.Equal(PlayerManager.PLAYER_ID_FOR_ALTARS, AltarManager.Instance.GetAltarByIndex(0).PlayerId);
        Assert.Equal(0, Handlers(ClientEvent.CE_ALTAR_CAMP_CHANGED));
        b.ClickNext();
        Assert.Equal(FSMState.WAR_GOAL, b.TutState);
        // Every altar but the player's is marked, altar 0 first.
        var marks = b.Markers.Live(WarParticleType.WAR_TUT_CHECKPOINT);
        Assert.Equal(AltarManager.Instance.TotalAltars - 1, marks.Count);
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(TutorialBattle.AltarCell(0)), marks[0].Pos);
    }

    [Fact]
    public void With_no_enemy_left_the_attack_steps_pass_in_one_go_to_the_second_computer_player()
    {
        b.WalkToAtkSelect();
        Formation mine = b.FormationsOf(PlayerManager.MyId)[0];
        // Kept as a number before deploying again, to compare with the count afterwards.
        int enemyFormations = b.FormationsOf(1).Count;
        Assert.True(enemyFormations > 0);
        // The first enemy role comes once only.
        b.Tut!.DeployFirstEnemyRole();
        Assert.Equal(enemyFormations, b.FormationsOf(1).Count);

        // Losing the selection while the attack is awaited goes back one step.
        b.Select(mine);
        b.Frame();
        Assert.Equal(FSMState.ATK_TUT_ACTION, b.TutState);
        b.Flags.SelectedFlag = null;
        b.Frame();
        Assert.Equal(FSMState.ATK_TUT_SELECT, b.TutState);
        Assert.Equal(0, Handlers(ClientEvent.CE_PLAYER_TRY_TO_ATK_ENEMY));

        foreach (Formation f in b.FormationsOf(1))
        {
            TutorialBattle.KillAll(f);
        }
        // Killing the troops does not by itself guarantee the squads have left the list, so the
        // battle runs until it is empty.
        b.RunUntil(() => b.FormationsOf(1).Count == 0, 60, "the end of the enemy formations");
        // With the enemy gone but nothing selected, the tutorial still waits at the selection step
        // and has not called the next commander.
        Assert.Empty(b.FormationsOf(2));
        b.Select(mine);
        b.Frame();

        // The second computer player's squads enter at the next tick; its panel waits for them.
        Assert.Equal(FSMState.DEPLOY_SECOND_ENEMY, b.TutState);
        Assert.Empty(b.VisiblePanels());
        b.RunUntil(() => b.Panel(FSMState.DEPLOY_SECOND_ENEMY).ActiveSelf, 30, "the second enemy's arrival");
        Assert.NotEmpty(b.FormationsOf(2));
        // Commanders come one at a time; the third must not arrive with the second.
        Assert.Empty(b.FormationsOf(3));
        Assert.Equal(new[] { "DEPLOY_SECOND_ENEMY" }, b.VisiblePanels());
        Assert.Equal(0, b.Markers.LiveCount);
        // Steps passed in one go must also leave no handlers behind.
        Assert.Equal(0, Handlers(ClientEvent.CE_PLAYER_TRY_TO_ATK_ENEMY));
        Assert.Equal(0, Handlers(ClientEvent.CE_FORMATION_DISMISSED));
    }

    [Fact]
    public void The_fight_ends_when_as_many_enemy_squads_have_fallen_as_came_and_not_on_the_players_own_losses()
    {
        b.WalkToAtkSelect();
        Formation mine = b.FormationsOf(PlayerManager.MyId)[0];
        b.Select(mine);
        b.Frame();
        Formation enemy = FormationManager.Instance.GetFirstEnemyFormationForPlayer(b.Me)!;
        b.OrderAttack(enemy);
        Assert.Equal(FSMState.WAITING_ATK_FINISHING, b.TutState);
        Assert.Equal(1, Handlers(ClientEvent.CE_FORMATION_DISMISSED));
        b.Frame();

        // The player's own losses, a lost squad or one split away, do not end it.
        TutorialBattle.KillAll(mine);
        // Splits the last squad because the first one, mine, has just been killed.
        FormationManager.Instance.SplitFormation(b.FormationsOf(PlayerManager.MyId)[^1]);
        // Thirty frames let the loss and the split take effect; checking at once could miss a
        // wrong advance.
        b.RunFrames(30);
        Assert.Equal(FSMState.WAITING_ATK_FINISHING, b.TutState);

        // Every enemy squad but one falls: still fighting; the last one ends it.
        List<Formation> enemies = b.FormationsOf(1);
        // With a single enemy squad the loop below would kill none, and the check that the fight
        // goes on would prove nothing.
        Assert.True(enemies.Count > 1);
        // With 4 squads, for example, this kills the first 3 and leaves enemies[^1] for the final
        // step.
        foreach (Formation f in enemies.Take(enemies.Count - 1))
        {
            TutorialBattle.KillAll(f);
        }
        b.RunFrames(30);
        Assert.Equal(FSMState.WAITING_ATK_FINISHING, b.TutState);
        TutorialBattle.KillAll(enemies[^1]);
        b.RunUntil(() => b.TutState == FSMState.DEPLOY_SECOND_ENEMY, 30, "the step after the fight");
        Assert.Equal(0, Handlers(ClientEvent.CE_FORMATION_DISMISSED));
        b.RunUntil(() => b.FormationsOf(2).Count > 0, 30, "the second enemy's arrival");
    }

    /// <summary>
    /// Quit ends in WAR_END, while Retreat and Result both end in WAR_RESULT, by a call to Retreat
    /// or by a result set from outside.
    /// </summary>
    public enum Ending
    {
        Quit,
        Retreat,
        Result,
    }

    [Theory]
    [InlineData(Ending.Quit)]
    [InlineData(Ending.Retreat)]
    [InlineData(Ending.Result)]
    public void A_battle_that_ends_during_the_tutorial_removes_it_with_its_markers_and_handlers(Ending ending)
    {
        b.WalkToWaitingCapture();
        // Kept here because Instance is null once the battle has ended, and the destroyed object
        // is still examined below.
        BattleTutorialCtrl tut = b.Tut!;
        // One live marker and a waiting step beforehand give the zero counts below their meaning.
        Assert.Equal(1, b.Markers.LiveCount);
        if (ending == Ending.Quit)
        {
            b.War.QuitWar();
            Assert.Equal(FSMState.WAR_END, b.War.State);
        }
        else if (ending == Ending.Retreat)
        {
            // A retreat shows the result window, which names it; its way home then leaves.
            b.War.Retreat();
            Assert.Equal(FSMState.WAR_RESULT, b.War.State);
            Assert.Equal(PlayerWarResultType.RETREAT, b.War.PlayerWarResult);
            Assert.Equal(1, b.WarHost.ResultWindowsShown);
        }
        else
        {
            b.War.SetWarResult(1);
            // A set result takes effect on the next frame, whereas quitting and retreating are
            // checked without one.
            b.Frame();
            Assert.Equal(FSMState.WAR_RESULT, b.War.State);
        }
        Assert.Null(BattleTutorialCtrl.Instance);
        Assert.True(tut.IsDestroyed);
        Assert.Equal(0, b.Markers.LiveCount);
        Assert.Equal(0, Handlers(ClientEvent.CE_ALTAR_CAMP_CHANGED));
        // The next button does nothing any more.
        BattleTutorialCtrl.PlayNextWarTutorialStep();
        // The state stays where the battle cut it off, so the static call neither throws nor
        // advances the removed tutorial.
        Assert.Equal(FSMState.WAITING_CAPTURE_ONE_FLAG, tut.State);
    }

    [Fact]
    public void A_long_suspension_does_not_end_the_tutorial_battle()
    {
        b.StartPlay();
        b.War.OnApplicationPause(true);
        // The clock jumps 30 s between pause and resume with no frame in between.
        b.Clock.Advance(30f);
        b.War.OnApplicationPause(false);
        Assert.Equal(FSMState.WAR_PLAY, b.War.State);
        Assert.NotNull(BattleTutorialCtrl.Instance);
        // A click that still advances shows the tutorial is working, not merely present.
        b.ClickNext();
        Assert.Equal(FSMState.CAMERA_TUT, b.TutState);
    }

    [Fact]
    public void Without_a_particle_pool_the_tutorial_runs_the_same_without_markers()
    {
        // Set before the walk, so the steps on the way run without markers as well.
        b.TutorialHost.Markers = null;
        b.WalkToAtkSelect();
        // The recorder still exists but was never handed to the tutorial, so it must stay empty.
        Assert.Empty(b.Markers.All);
        BattleTutorialCtrl tut = b.Tut!;
        Assert.Null(tut.fingerWP);
        b.Select(b.FormationsOf(PlayerManager.MyId)[0]);
        b.Frame();
        Assert.Equal(FSMState.ATK_TUT_ACTION, tut.State);
        // This step points a finger at an enemy when markers are available; here it is reached
        // with none.
        Assert.Null(tut.fingerWP);
    }
}
