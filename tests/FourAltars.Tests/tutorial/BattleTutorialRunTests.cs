using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Presentation;
using FourAltars.Tutorial;
using Xunit.Abstractions;

namespace FourAltars.Tests.Tutorial;

[Collection("Singletons")]
public sealed class BattleTutorialRunTests : IDisposable
{
    private readonly TutorialBattle b = new();
    private readonly ITestOutputHelper output;

    public BattleTutorialRunTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => b.Dispose();

    [Fact]
    public void The_first_battle_is_guided_step_by_step_and_then_fought_to_a_normal_end()
    {
        TutorialBattle.Host host = b.WarHost;
        Assert.True(b.War.CheckIfTutorialBattle());
        Assert.False(b.War.IsActivedFormationAI);

        // Matching is almost instant: three opponents at 0.03 s each.
        float matchingStart = b.Clock.Time;
        b.RunUntil(() => b.War.State != FSMState.MATCHING_OPPONENT, 60, "matching");
        Assert.InRange(b.Clock.Time - matchingStart, 0.09f, 0.2f);
        b.StartPlay();
        Assert.Equal(1, host.TutorialsCreated);

        // Only the player's second role stands on the field at loading, and the retreat button is hidden.
        StoryRole second = b.Me.StoryRolesList[WarUtils.BATTLE_TUTORIAL_ROLE_INDEX];
        Assert.Equal(4, b.War.PlayerMgr!.PlayerCount);
        Assert.NotEmpty(b.Formations());
        Assert.All(b.Formations(), f => Assert.Same(second, f.CurRolesArray[0]));
        Assert.False(b.Hud.RetreatBtnObj.ActiveSelf);

        BattleTutorialCtrl tut = b.Tut!;
        Assert.Equal(FSMState.WELCOME_WAR_TUT, tut.State);
        Assert.Equal(new[] { "WELCOME_WAR_TUT" }, b.VisiblePanels());

        // 2. Select: the finger points at the first own formation and follows it.
        b.ClickNext();
        Assert.Equal(FSMState.MARCHING_TUT_SELECT, tut.State);
        Assert.Equal(new[] { "MARCHING_TUT_SELECT" }, b.VisiblePanels());
        Formation mine = b.FormationsOf(PlayerManager.MyId)[0];
        RecordingMarkers.Marker finger = Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_FINGER));
        Assert.Equal(BattleTutorialCtrl.GetTroopMarkerPos(mine.CurMainTroop!), finger.Pos);
        Assert.True(finger.Duration < 0);
        b.RunFrames(10);
        Assert.Equal(FSMState.MARCHING_TUT_SELECT, tut.State);
        Assert.True(finger.Moves > 0);

        // 3. March: the finger goes halfway to the first free altar; the move order advances.
        b.Select(mine);
        b.Frame();
        Assert.Equal(FSMState.MARCHING_TUT_ACTION, tut.State);
        Assert.True(finger.Released);
        finger = Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_FINGER));
        WarPos altar0 = TutorialBattle.AltarCell(0);
        WarPos main = mine.CurMainTroop!.CurPos;
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(new WarPos((altar0.Row + main.Row) / 2, (altar0.Col + main.Col) / 2)), finger.Pos);
        b.OrderMove(altar0);

        // 4. Capture: a checkpoint on the altar, the camera looks there; the capture advances.
        Assert.Equal(FSMState.WAITING_CAPTURE_ONE_FLAG, tut.State);
        Assert.True(finger.Released);
        RecordingMarkers.Marker checkpoint = Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_CHECKPOINT));
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(altar0), checkpoint.Pos);
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(altar0), b.Camera.Focuses[^1]);
        int frames = b.RunUntil(() => tut.State == FSMState.WAR_GOAL, 3000, "the capture of altar 0");
        output.WriteLine($"capture after {frames} frames");
        Assert.Equal(PlayerManager.MyId, AltarManager.Instance.GetAltarByIndex(0).PlayerId);

        // 5. The goal: the camera returns, a checkpoint on every altar not held by the player.
        Assert.Equal(1, b.Camera.Resets);
        Assert.True(checkpoint.Released);
        var others = b.Markers.Live(WarParticleType.WAR_TUT_CHECKPOINT);
        Assert.Equal(AltarManager.Instance.TotalAltars - 1, others.Count);
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(TutorialBattle.AltarCell(1)), others[0].Pos);
        Assert.Equal(new[] { "WAR_GOAL" }, b.VisiblePanels());

        // 6. The first enemy: the second role of the first computer player, and only that.
        b.ClickNext();
        Assert.Equal(FSMState.DEPLOY_FIRST_ENEMY, tut.State);
        Assert.Equal(0, b.Markers.LiveCount);
        StoryRole enemyRole = b.War.PlayerMgr.GetPlayerInfosByIndex(1).StoryRolesList[1];
        List<Formation> enemies = b.FormationsOf(1);
        Assert.NotEmpty(enemies);
        Assert.All(enemies, f => Assert.Same(enemyRole, f.CurRolesArray[0]));
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(TutorialBattle.AltarCell(0)), b.Camera.Focuses[^1]);

        // 7, 8. Select again and attack: the finger points at the enemy.
        b.ClickNext();
        Assert.Equal(FSMState.ATK_TUT_SELECT, tut.State);
        b.Select(mine);
        b.Frame();
        Assert.Equal(FSMState.ATK_TUT_ACTION, tut.State);
        Formation target = FormationManager.Instance.GetFirstEnemyFormationForPlayer(b.Me)!;
        finger = Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_FINGER));
        Assert.Equal(BattleTutorialCtrl.GetTroopMarkerPos(target.CurMainTroop!), finger.Pos);
        b.OrderAttack(target);

        // 9. The fight: the first dismissal advances, and the second computer player arrives.
        Assert.Equal(FSMState.WAITING_ATK_FINISHING, tut.State);
        Assert.Equal(new[] { "WAITING_ATK_FINISHING" }, b.VisiblePanels());
        Assert.Equal(0, b.Markers.LiveCount);
        Assert.Empty(b.FormationsOf(2));
        frames = b.RunUntil(() => tut.State == FSMState.DEPLOY_SECOND_ENEMY, 20000, "the end of a formation in the fight");
        output.WriteLine($"first dismissal after {frames} frames");
        Assert.NotEmpty(b.FormationsOf(2));
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(TutorialBattle.AltarCell(3)), b.Camera.Focuses[^1]);

        // 10 to 12: the third computer player, then the player's other two roles.
        b.ClickNext();
        Assert.Equal(FSMState.DEPLOY_THIRD_ENEMY, tut.State);
        Assert.NotEmpty(b.FormationsOf(3));
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(TutorialBattle.AltarCell(4)), b.Camera.Focuses[^1]);
        b.ClickNext();
        Assert.Equal(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS, tut.State);
        var myRoles = b.FormationsOf(PlayerManager.MyId).Select(f => f.CurRolesArray[0]).Distinct().ToList();
        Assert.Equal(3, myRoles.Count);
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(TutorialBattle.AltarCell(1)), b.Camera.Focuses[^1]);
        // The first computer player never fields more than its second role.
        Assert.All(b.FormationsOf(1), f => Assert.Same(enemyRole, f.CurRolesArray[0]));
        Assert.False(b.Hud.RetreatBtnObj.ActiveSelf);
        Assert.False(b.War.IsActivedFormationAI);

        // 13. Retreat becomes possible.
        b.ClickNext();
        Assert.Equal(FSMState.FINISHING_TUT, tut.State);
        Assert.True(b.Hud.RetreatBtnObj.ActiveSelf);
        Assert.Equal(2, b.Camera.Resets);

        // Until now only the player has given orders: the computer's formations have no AI.
        Assert.Equal(0, ComputerActionsApplied(1));
        int finishedTick = TickManager.Instance.CurTick;

        // 14. Done: the computer thinks, the tutorial removes itself at the end of the frame, its last panel stays.
        b.ClickNext();
        Assert.Equal(FSMState.FINISHED_TUT, tut.State);
        Assert.True(b.War.IsActivedFormationAI);
        Assert.Same(tut, BattleTutorialCtrl.Instance);
        b.Frame();
        Assert.Null(BattleTutorialCtrl.Instance);
        Assert.True(tut.IsDestroyed);
        Assert.Equal(0, b.Markers.LiveCount);
        foreach (ClientEvent e in new[] { ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION, ClientEvent.CE_PLAYER_TRY_TO_ATK_ENEMY,
                     ClientEvent.CE_FORMATION_DISMISSED, ClientEvent.CE_ALTAR_CAMP_CHANGED })
        {
            Assert.Equal(0, ClientEventManager.Instance.GetHandlerCount(e));
        }
        BattleTutorialCtrl.PlayNextWarTutorialStep();
        b.RunFrames(30);
        Assert.Equal(new[] { "FINISHED_TUT" }, b.VisiblePanels());
        b.RunUntil(() => ComputerActionsApplied(finishedTick) > 0, 600, "an order of the computer");

        // The battle now goes on as any other, to an altar victory.
        frames = b.RunUntil(() => b.War.State == FSMState.WAR_RESULT, 200000, "the battle's result");
        output.WriteLine($"result after {frames} more frames, tick {TickManager.Instance.CurTick}, winner camp {b.War.winCampId}");
        Assert.True(b.War.CheckIfHasKingCamp());
        Assert.Equal(1, host.TutorialsCreated);
    }

    /// <summary>Formation actions applied from the tick on whose formation is not (or no longer) known as the player's.</summary>
    private static int ComputerActionsApplied(int fromTick)
    {
        TickActionLog log = TickManager.Instance.TickActionsDict!;
        int n = 0;
        for (int t = Math.Max(1, fromTick); t <= log.TickCount; t++)
        {
            foreach (FormationManager.FormAction a in log.GetTickActions(t))
            {
                if (FormationManager.Instance.GetFormationById(a.SourceId) is not Formation f || f.PlayerId != PlayerManager.MyId)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
