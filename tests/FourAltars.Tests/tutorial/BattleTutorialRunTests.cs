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
    private TutorialBattle b = null!;
    private readonly ITestOutputHelper output;

    public BattleTutorialRunTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => b?.Dispose();

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    [InlineData(6UL)]
    [InlineData(7UL)]
    [InlineData(8UL)]
    [InlineData(9UL)]
    [InlineData(11UL)]
    public void The_first_battle_is_guided_step_by_step_and_a_newcomer_then_wins_it(ulong seed)
    {
        b = new TutorialBattle(seed);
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
        b.ClickNext();

        // The camera: a pan alone is not enough, a zoom alone neither; both together go on.
        Assert.Equal(FSMState.CAMERA_TUT, tut.State);
        b.Controls.ViewCenter = new WarVector3(b.Controls.ViewCenter.x + 20, b.Controls.ViewCenter.y, 0);
        b.RunFrames(3);
        Assert.Equal(FSMState.CAMERA_TUT, tut.State);
        b.Controls.ViewSpan *= 1.3f;
        b.Frame();
        Assert.Equal(FSMState.MINIMAP_TUT, tut.State);

        // The minimap: a slow glide is no jump; a jump is.
        for (int i = 0; i < 10; i++)
        {
            b.Controls.ViewCenter = new WarVector3(b.Controls.ViewCenter.x + 1, b.Controls.ViewCenter.y, 0);
            b.Frame();
        }
        Assert.Equal(FSMState.MINIMAP_TUT, tut.State);
        b.JumpWithMinimap();

        // Select: the finger points at the first own formation, and the camera brings it to the middle.
        Assert.Equal(FSMState.MARCHING_TUT_SELECT, tut.State);
        Formation mine = b.FormationsOf(PlayerManager.MyId)[0];
        RecordingMarkers.Marker finger = Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_FINGER));
        Assert.Equal(BattleTutorialCtrl.GetTroopMarkerPos(mine.CurMainTroop!), finger.Pos);
        Assert.Equal(BattleTutorialCtrl.GetTroopMarkerPos(mine.CurMainTroop!), b.Camera.Focuses[^1]);
        b.Select(mine);
        b.Frame();

        // March: the finger halfway to the first free altar; the move order advances and the squad stays selected.
        Assert.Equal(FSMState.MARCHING_TUT_ACTION, tut.State);
        WarPos altar0 = TutorialBattle.AltarCell(0);
        WarPos main = mine.CurMainTroop!.CurPos;
        finger = Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_FINGER));
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(new WarPos((altar0.Row + main.Row) / 2, (altar0.Col + main.Col) / 2)), finger.Pos);
        b.OrderMove(new WarPos((altar0.Row + main.Row) / 2, (altar0.Col + main.Col) / 2));
        Assert.Equal(FSMState.WAITING_CAPTURE_ONE_FLAG, tut.State);
        Assert.True(mine.IsSelected);

        // Capture: a checkpoint on the altar, the camera looks there; the next right click sends the squad on.
        RecordingMarkers.Marker checkpoint = Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_CHECKPOINT));
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(altar0), checkpoint.Pos);
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(altar0), b.Camera.Focuses[^1]);
        b.OrderMove(altar0);
        int frames = b.RunUntil(() => tut.State == FSMState.ALTAR_CARDS_TUT, 3000, "the capture of altar 0");
        output.WriteLine($"capture after {frames} frames");
        Assert.Equal(PlayerManager.MyId, AltarManager.Instance.GetAltarByIndex(0).PlayerId);
        Assert.True(checkpoint.Released);

        // The altar cards, then the goal with a checkpoint on every altar not held by the player.
        b.ClickNext();
        Assert.Equal(FSMState.WAR_GOAL, tut.State);
        Assert.Equal(AltarManager.Instance.TotalAltars - 1, b.Markers.Live(WarParticleType.WAR_TUT_CHECKPOINT).Count);
        b.ClickNext();

        // A box: one squad selected is not yet a box; two or more are.
        Assert.Equal(FSMState.BOX_SELECT_TUT, tut.State);
        Assert.Equal(0, b.Markers.LiveCount);
        b.RunFrames(3);
        Assert.Equal(FSMState.BOX_SELECT_TUT, tut.State);
        b.SelectAll(b.FormationsOf(PlayerManager.MyId));
        b.Frame();

        // Groups: Ctrl+1 stores, then Esc and 1 call the group back; selecting other squads does not count.
        Assert.Equal(FSMState.GROUP_STORE_TUT, tut.State);
        b.StoreGroup(1);
        b.Frame();
        Assert.Equal(FSMState.GROUP_RECALL_TUT, tut.State);
        b.ClearSelection();
        b.Frame();
        b.Select(mine);
        b.Frame();
        Assert.Equal(FSMState.GROUP_RECALL_TUT, tut.State);
        b.RecallGroup(1);
        b.Frame();

        // The first enemy: its squads enter at the next tick, and the panel names as many as came.
        Assert.Equal(FSMState.DEPLOY_FIRST_ENEMY, tut.State);
        Assert.Empty(b.VisiblePanels());
        Assert.Empty(b.FormationsOf(1));
        b.RunUntil(() => b.Panel(FSMState.DEPLOY_FIRST_ENEMY).ActiveSelf, 30, "the first enemy's arrival");
        StoryRole enemyRole = b.War.PlayerMgr.GetPlayerInfosByIndex(1).StoryRolesList[1];
        List<Formation> enemies = b.FormationsOf(1);
        Assert.NotEmpty(enemies);
        Assert.All(enemies, f => Assert.Same(enemyRole, f.CurRolesArray[0]));
        Assert.Equal($"{enemies.Count} enemy squads have entered the field by altar 1.", b.Panel(FSMState.DEPLOY_FIRST_ENEMY).BodyLbl.Text);
        Assert.Contains(BattleTutorialCtrl.GetCellMarkerPos(TutorialBattle.AltarCell(0)), b.Camera.Focuses);
        AssertLooksAt(enemies);
        output.WriteLine($"first enemy: {enemies.Count} squads; mine: {b.FormationsOf(PlayerManager.MyId).Count}");
        b.ClickNext();

        // Pause: it goes on once the battle stands still.
        Assert.Equal(FSMState.PAUSE_TUT, tut.State);
        b.Controls.IsPaused = true;
        b.Frame();
        b.Controls.IsPaused = false;
        Assert.Equal(FSMState.ATK_TUT_SELECT, tut.State);
        b.Frame();

        // The group is still selected: the selection step passes at once, and one right click attacks with all.
        Assert.Equal(FSMState.ATK_TUT_ACTION, tut.State);
        Formation target = FormationManager.Instance.GetFirstEnemyFormationForPlayer(b.Me)!;
        finger = Assert.Single(b.Markers.Live(WarParticleType.WAR_TUT_FINGER));
        Assert.Equal(BattleTutorialCtrl.GetTroopMarkerPos(target.CurMainTroop!), finger.Pos);
        b.OrderAttack(target);

        // The fight lasts until no enemy squad is left, and the player's squads win it.
        Assert.Equal(FSMState.WAITING_ATK_FINISHING, tut.State);
        int fightStart = TickManager.Instance.CurTick;
        frames = b.RunUntil(() => tut.State != FSMState.WAITING_ATK_FINISHING, 20000, "the end of the first fight");
        output.WriteLine($"first fight over after {TickManager.Instance.CurTick - fightStart} ticks, {b.FormationsOf(PlayerManager.MyId).Count} squads of mine left");
        Assert.True(b.FormationsOf(1).Count < enemies.Count, "the enemy's squads fell");
        Assert.Equal(6, b.FormationsOf(PlayerManager.MyId).Count);

        // The second and third computer players, then the player's other two roles, each panel counting them.
        Assert.Equal(FSMState.DEPLOY_SECOND_ENEMY, tut.State);
        b.RunUntil(() => b.Panel(FSMState.DEPLOY_SECOND_ENEMY).ActiveSelf, 30, "the second enemy's arrival");
        Assert.Equal($"Another enemy commander joins: {b.FormationsOf(2).Count} squads by altar 4.", b.Panel(FSMState.DEPLOY_SECOND_ENEMY).BodyLbl.Text);
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(TutorialBattle.AltarCell(3)), b.Camera.Focuses[^2]);
        AssertLooksAt(b.FormationsOf(2));
        b.ClickNext();
        Assert.Equal(FSMState.DEPLOY_THIRD_ENEMY, tut.State);
        b.RunUntil(() => b.Panel(FSMState.DEPLOY_THIRD_ENEMY).ActiveSelf, 30, "the third enemy's arrival");
        Assert.Equal($"The last enemy commander is here: {b.FormationsOf(3).Count} squads by altar 5.", b.Panel(FSMState.DEPLOY_THIRD_ENEMY).BodyLbl.Text);
        Assert.Equal(BattleTutorialCtrl.GetCellMarkerPos(TutorialBattle.AltarCell(4)), b.Camera.Focuses[^2]);
        AssertLooksAt(b.FormationsOf(3));
        b.ClickNext();
        Assert.Equal(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS, tut.State);
        int before = b.FormationsOf(PlayerManager.MyId).Count;
        b.RunUntil(() => b.Panel(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS).ActiveSelf, 30, "the reinforcements");
        int came = b.FormationsOf(PlayerManager.MyId).Count - before;
        AssertLooksAt(b.FormationsOf(PlayerManager.MyId).Skip(before).ToList());
        Assert.Equal($"{came} more squads of yours have arrived at your end of the field.", b.Panel(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS).BodyLbl.Text);
        Assert.Equal(3, b.FormationsOf(PlayerManager.MyId).Select(f => f.CurRolesArray[0]).Distinct().Count());
        Assert.All(b.FormationsOf(1), f => Assert.Same(enemyRole, f.CurRolesArray[0]));
        Assert.False(b.Hud.RetreatBtnObj.ActiveSelf);
        Assert.False(b.War.IsActivedFormationAI);

        // Retreat becomes possible.
        b.ClickNext();
        Assert.Equal(FSMState.FINISHING_TUT, tut.State);
        Assert.True(b.Hud.RetreatBtnObj.ActiveSelf);
        Assert.Equal(0, ComputerActionsApplied(1));
        int finishedTick = TickManager.Instance.CurTick;

        // Done: the computer thinks from the next tick, the tutorial removes itself, its last panel stays until closed.
        b.ClickNext();
        Assert.Equal(FSMState.FINISHED_TUT, tut.State);
        b.Frame();
        Assert.Null(BattleTutorialCtrl.Instance);
        Assert.True(tut.IsDestroyed);
        Assert.Equal(0, b.Markers.LiveCount);
        foreach (ClientEvent e in new[] { ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION, ClientEvent.CE_PLAYER_TRY_TO_ATK_ENEMY,
                     ClientEvent.CE_FORMATION_DISMISSED, ClientEvent.CE_ALTAR_CAMP_CHANGED })
        {
            Assert.Equal(0, ClientEventManager.Instance.GetHandlerCount(e));
        }
        b.RunUntil(() => b.War.IsActivedFormationAI, 10, "the computer's thinking");
        Assert.Equal(new[] { "FINISHED_TUT" }, b.VisiblePanels());
        b.Panel(FSMState.FINISHED_TUT).NextBtn!.OnClicked!();
        Assert.Empty(b.VisiblePanels());
        b.RunUntil(() => ComputerActionsApplied(finishedTick) > 0, 600, "an order of the computer");

        // A newcomer's plan from here: every few seconds, all squads to the nearest altar the player does not hold.
        int tutorialEnd = TickManager.Instance.CurTick;
        int nextOrderTick = tutorialEnd;
        b.RunUntil(() =>
        {
            // At most one plan every 3 s of battle time, as a person gives orders.
            if (TickManager.Instance.CurTick >= nextOrderTick)
            {
                NewcomerOrder(b);
                nextOrderTick = TickManager.Instance.CurTick + 15;
            }
            return b.War.State == FSMState.WAR_RESULT;
        }, 60000, "the battle's result");
        int minutes = (TickManager.Instance.CurTick - tutorialEnd) / 300;
        output.WriteLine($"result at tick {TickManager.Instance.CurTick} ({TickManager.Instance.CurTick / 300} min), {TickManager.Instance.CurTick - tutorialEnd} ticks after the tutorial, winner camp {b.War.winCampId}");
        Assert.Equal(PlayerWarResultType.WIN, b.War.PlayerWarResult);
        Assert.True(minutes < 8, $"the win took {minutes} minutes after the tutorial");
        Assert.Equal(1, host.TutorialsCreated);
    }

    /// <summary>
    /// Squads that carry no altar, in two halves, each to one of the two altars the player does not hold that
    /// are nearest to the middle of them; the carriers stay where they are and keep what they hold.
    /// </summary>
    private static void NewcomerOrder(TutorialBattle b)
    {
        AltarManager altars = AltarManager.Instance;
        var targets = new List<Altar>();
        for (int i = 0; i < altars.TotalAltars; i++)
        {
            Altar a = altars.GetAltarByIndex(i);
            if (a.PlayerId != PlayerManager.MyId)
            {
                targets.Add(a);
            }
        }
        List<Formation> free = b.FormationsOf(PlayerManager.MyId)
            .Where(f => !IsOnHeldAltar(f)).ToList();
        if (free.Count == 0 || targets.Count == 0)
        {
            return;
        }
        int r = (int)free.Average(f => f.CurMainTroop!.CurPos.Row);
        int c = (int)free.Average(f => f.CurMainTroop!.CurPos.Col);
        targets.Sort((x, y) => Dist(x.CenterPos, r, c).CompareTo(Dist(y.CenterPos, r, c)));
        var halves = new[] { free.Where((_, i) => i % 2 == 0).ToList(), free.Where((_, i) => i % 2 == 1).ToList() };
        for (int h = 0; h < 2; h++)
        {
            if (halves[h].Count == 0)
            {
                continue;
            }
            b.SelectAll(halves[h]);
            b.OrderMove(targets[Math.Min(h, targets.Count - 1)].CenterPos);
        }
    }

    private static bool IsOnHeldAltar(Formation f)
    {
        AltarManager altars = AltarManager.Instance;
        for (int i = 0; i < altars.TotalAltars; i++)
        {
            Altar a = altars.GetAltarByIndex(i);
            if (a.PlayerId == PlayerManager.MyId && f.CurMainTroop is Troop t && Dist(a.CenterPos, t.CurPos.Row, t.CurPos.Col) <= 3)
            {
                return true;
            }
        }
        return false;
    }

    private static int Dist(WarPos p, int r, int c) => Math.Max(Math.Abs(p.Row - r), Math.Abs(p.Col - c));

    /// <summary>The camera's last focus lies among the formations (the middle of those that have just come).</summary>
    private void AssertLooksAt(List<Formation> forms)
    {
        WarVector3 at = b.Camera.Focuses[^1];
        var points = forms.Select(f => BattleTutorialCtrl.GetTroopMarkerPos(f.CurMainTroop!)).ToList();
        Assert.InRange(at.x, points.Min(p => p.x), points.Max(p => p.x));
        Assert.InRange(at.y, points.Min(p => p.y), points.Max(p => p.y));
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
