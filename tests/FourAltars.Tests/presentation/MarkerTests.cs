/*
 * Follows formation flags, target lines and altar banners through a running battle. Run is the
 * motor: it advances the battle one tick and then refreshes the view, so assertions after it see
 * markers that match that tick. Tests spawn formations at chosen cells, give orders or kill units,
 * run a few ticks and read the marker controllers directly. The battle, the managers and the
 * selected flag are shared state, so the constructor and Dispose reset and clear the view around
 * each test.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Presentation;
using FourAltars.Presentation.Markers;
using FourAltars.Presentation.Particles;
using FourAltars.Tests.Battle;

namespace FourAltars.Tests.Presentation;

/// <summary>Flags, target lines and altar effects over a two-camp story battle with the formation AI off.</summary>
[Collection("Singletons")]
public sealed class MarkerTests : IDisposable
{
    private const int RANGE_ALTAR = 2;
    private readonly BattlePresentationManagers view = new();
    private readonly HeadlessBattle battle;

    /// <summary>
    /// The order matters: the view is reset before the battle starts, and war data is applied in
    /// two steps once the battle exists.
    /// </summary>
    public MarkerTests()
    {
        view.ResetPresentation();
        battle = StoryBattleFixture.Start(StoryBattleFixture.TWO_CAMPS_LEVEL, seed: 40, allSidesByAI: false, formationAI: false);
        view.ApplyWarDataBeforeFormations();
        view.ApplyWarDataAfterBullets();
    }

    public void Dispose()
    {
        battle.End();
        view.ClearAll();
    }

    private void Run(int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            // A false result fails the test at once, so a battle that stops early can't pass as a
            // marker that merely stayed unchanged.
            Assert.True(battle.RunTick());
            view.Update_PerFrame();
        }
    }

    private Formation Spawn(int player, int n, WarPos pos) => StoryBattleFixture.Spawn(battle, player, StoryBattleFixture.MELEE, n, pos);

    private static AltarEffectCtrl EffectOf(Altar altar) => BattleMarkers.Instance.GetAltarEffect(altar)!;

    /// <summary>
    /// Single throws when a formation has no line or more than one, so this lookup also checks that
    /// there is exactly one. It fits only the local player's formations, as enemies get no line.
    /// </summary>
    private TargetLineCtrl LineOf(Formation f) => view.Markers.TargetLines.ToArray().Single(l => l.bindingForm == f);

    [Fact]
    public void The_selected_flag_is_cleared_only_by_its_own_release_and_a_player_s_flags_share_one_material()
    {
        Formation a = Spawn(0, 2, new WarPos(60, 40));
        Formation b = Spawn(0, 2, new WarPos(60, 50));
        Formation enemy = Spawn(1, 2, new WarPos(30, 50));
        Run(1);
        var fa = (FormationFlagCtrl)a.CurFlagCtrl!;
        var fb = (FormationFlagCtrl)b.CurFlagCtrl!;
        var fe = (FormationFlagCtrl)enemy.CurFlagCtrl!;
        // Flags of one player share a material instance, not just an equal colour; the enemy's
        // flag has its own.
        Assert.Same(fa.FlagMat, fb.FlagMat);
        Assert.NotSame(fa.FlagMat, fe.FlagMat);
        Assert.Equal("Materials/FormFlagMats/Flag_0", fa.FlagMat!.Path);
        Assert.Equal(ColorManager.OPPONENT_MAIN_COLOR_1, fe.FlagMat!.Color);
        Assert.Equal(a.CurMainTroop!.CurWorldPos.x, fa.X);

        // The flag turns about the vertical to face the camera: its forward (+y) points at the camera's ground position.
        Vector3 fwd = Vector3.Transform(Vector3.UnitY, fa.FlagRot);
        Vector3 toCam = view.Camera.Position - new Vector3(fa.X, fa.Y, 0f);
        Assert.Equal(0f, fwd.Z, 5);
        // Height is dropped from the camera direction because the flag turns only about the
        // vertical. A dot product above 0.9999 allows an error of less than one degree.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toCam.X, toCam.Y, 0f)), fwd) > 0.9999f);

        // Selection lives in this static property, and a formation's IsSelected follows it.
        FormationFlagCtrl.SelectedFlag = fa;
        Assert.True(a.IsSelected);
        Assert.False(b.IsSelected);
        // The death of an unselected formation must leave the selection alone; only the end of the
        // selected one clears it, further down.
        StoryBattleFixture.KillAll(b);
        Run(1);
        Assert.True(b.IsEnd);
        Assert.Same(fa, FormationFlagCtrl.SelectedFlag);
        StoryBattleFixture.KillAll(a);
        Run(1);
        Assert.Null(FormationFlagCtrl.SelectedFlag);
        Assert.DoesNotContain(fa, view.Presentation.OwnFlags.ToArray());
    }

    [Fact]
    public void Only_the_local_player_s_marching_formations_show_a_line_to_the_cell_or_to_the_enemy_they_go_for()
    {
        Formation mine = Spawn(0, 4, new WarPos(60, 40));
        Formation enemy = Spawn(1, 4, new WarPos(60, 70));
        Run(1);
        Assert.Single(view.Markers.TargetLines.ToArray(), l => l.bindingForm == mine);
        Assert.DoesNotContain(view.Markers.TargetLines.ToArray(), l => l.bindingForm == enemy);
        TargetLineCtrl line = LineOf(mine);
        // The line object exists from the first tick, but nothing is drawn until the formation
        // marches.
        Assert.False(line.MoveLine.Enabled || line.AttackLine.Enabled);

        mine.ProcessMoveAction(new WarPos(40, 40));
        Run(2);
        Assert.True(mine.IsMarchingState);
        Assert.True(line.MoveLine.Enabled);
        Assert.False(line.AttackLine.Enabled);
        Assert.True(line.IsMarchTargetShown);
        // Up is negative z, so -0.005 lifts the target mark just above the ground.
        WarVector3 cell = battle.CurWarScene.ConvertScenePosToLocalWorldPos(new WarPos(40, 40), -0.005f);
        Assert.Equal(new Vector3(cell.x, cell.y, cell.z), line.MarchTargetEffectTrans);
        Assert.Equal(mine.CurMainTroop!.CurWorldPos.x, line.MoveLine.Points[0].X);
        int early = line.MoveLine.PositionCount;
        Run(3);
        // The line is drawn progressively, so three more ticks of marching must add points.
        Assert.True(line.MoveLine.PositionCount > early);
        Assert.True(view.MarkerMesh.Mesh.VertexCount > 0);

        // Waits for arrival, 80 ticks at most. If the march is still going then, the assertion
        // after the loop fails instead of the test hanging.
        for (int i = 0; i < 80 && mine.IsMarchingState; i++)
        {
            Run(1);
        }
        Assert.False(mine.IsMarchingState);
        Assert.False(line.MoveLine.Enabled || line.AttackLine.Enabled || line.IsMarchTargetShown);
        // Arrival sets the clock back to zero, so the next order's line grows from its start
        // again.
        Assert.Equal(0f, line.duration);
        Assert.Equal(0, view.MarkerMesh.Mesh.VertexCount);

        // An attack order uses the other line and no ground mark, and it starts at the height from
        // which the troop fires.
        mine.ProcessATKAction(enemy);
        Run(1);
        Assert.True(mine.IsMarchingState);
        Assert.True(line.AttackLine.Enabled);
        Assert.False(line.MoveLine.Enabled);
        Assert.False(line.IsMarchTargetShown);
        Troop target = enemy.CurMainTroop!;
        Vector3 last = line.AttackLine.Points[line.AttackLine.PositionCount - 1];
        Vector3 start = line.AttackLine.Points[0];
        Assert.Equal(mine.CurMainTroop!.BulletFireHeight, start.Z, 4);
        // The line runs toward the enemy's main troop and stays short of it while it grows.
        var toTarget = new Vector3(target.CurWorldPos.x, target.CurWorldPos.y, target.BulletFireHeight) - start;
        // A dot product of 0.95 allows about 18 degrees, which leaves room for the arch that lifts
        // the line off the straight path.
        Assert.True(Vector3.Dot(Vector3.Normalize(last - start), Vector3.Normalize(toTarget)) > 0.95f);

        StoryBattleFixture.KillAll(mine);
        Run(1);
        Assert.DoesNotContain(line, view.Markers.TargetLines.ToArray());
    }

    /// <summary>
    /// For ten cells at Details 1 the counts fit 10 * fraction + 1 with a minimum of two: 0 gives
    /// 2, 0.5 gives 6, 1 gives 11. The last of n points lies at (n - 1) / n of the way, so even a
    /// fully grown line stops at 10/11.
    /// </summary>
    [Theory]
    [InlineData(0f, 2, 0.5f)]
    [InlineData(1f, 11, 10f / 11f)]
    [InlineData(0.5f, 6, 5f / 6f)]
    public void A_line_s_point_count_grows_with_the_march_and_its_last_point_lies_short_of_the_end(float animFraction, int points, float lastFraction)
    {
        Formation mine = Spawn(0, 1, new WarPos(60, 40));
        Run(1);
        Troop main = mine.CurMainTroop!;
        // On the ground plane of the target cell, so the line is exactly ten cells long.
        main.FootPosHeight = -0.005f;
        WarVector3 c = battle.CurWarScene.ConvertScenePosToLocalWorldPos(main.CurPos, main.FootPosHeight);
        // The troop is placed exactly on its cell centre at the target's height, so any z offset
        // measured below comes from the arch alone.
        main.CurWorldPos = c;
        mine.TargetPos = new WarPos(main.CurPos.Row, main.CurPos.Col + 10);
        TargetLineCtrl line = LineOf(mine);
        line.Details = 1f;
        // Setting the clock by hand and updating the line directly gives an exact fraction of the
        // animation, which whole ticks might not hit.
        line.duration = animFraction * line.AnimDuration;
        line.UpdateTargetLine(null);
        Assert.Equal(points, line.MoveLine.PositionCount);
        Vector3 start = line.MoveLine.Points[0];
        Vector3 last = line.MoveLine.Points[points - 1];
        Assert.Equal(c.x, start.X, 4);
        Assert.Equal(c.x + 10f * lastFraction, last.X, 3);
        // Arched: raised by sin(pi e) * L / Details * HeightFactor.
        float e = (points - 1) / (float)points;
        // The lift is subtracted because up is negative z. With two points e is 0.5, the sine is 1
        // and the lift is the full 10 * HeightFactor.
        Assert.Equal(c.z - MathF.Sin(e * MathF.PI) * 10f * line.HeightFactor, last.Z, 3);
    }

    [Fact]
    public void An_altar_s_banner_takes_its_holder_s_colour_rides_beside_it_by_index_and_drops_back_to_the_altar()
    {
        Altar altar = AltarManager.Instance.GetAltarByIndex(RANGE_ALTAR);
        AltarEffectCtrl fx = EffectOf(altar);
        Run(1);
        // An altar without a holder reports 100 instead of a player's index, together with the
        // neutral colour.
        Assert.Equal(100, fx.curPlayerId);
        Assert.Equal(ColorManager.NO_MAN_COLOR, fx.FlagRenderer!.Color);
        WarVector3 centre = battle.CurWarScene.ConvertScenePosToLocalWorldPos(altar.CenterPos, -0.005f);
        Assert.Equal(new Vector3(centre.x, centre.y, centre.z), fx.transRefs);

        Formation carrier = Spawn(0, 2, new WarPos(85, 10));
        Run(1);
        // Standing at the altar for one tick is enough to bind it to the formation.
        Assert.Same(carrier, altar.BindingForm);
        Assert.Equal(0, fx.curPlayerId);
        Assert.Same(AltarEffectCtrl.GetFlagMat(0), fx.FlagRenderer);
        Assert.Equal(ColorManager.PLAYER_MAIN_COLOR, fx.FlagRenderer!.Color);
        Assert.Equal("Materials/AltarFlagMats/Flag_0", fx.GISRenderer!.Path);
        Assert.Contains(view.Particles.playingList.ToArray(), p => p.MType == WarParticleType.ALTAR_OCCUPIED);

        carrier.ProcessMoveAction(new WarPos(70, 30));
        Run(6);
        Troop main = carrier.CurMainTroop!;
        Vector3 o = AltarEffectCtrl.posOffsetArray[RANGE_ALTAR % 5];
        // The banner rides at the main troop's position plus an offset picked by altar index
        // modulo 5, here entry 2. Its height builds on FootPosHeight, not on the troop's own z.
        Assert.Equal(new Vector3(main.CurWorldPos.x + o.X, main.CurWorldPos.y + o.Y, main.FootPosHeight + o.Z), fx.transRefs);
        // While the banner is carried, the effects on the altar's ground are switched off; they
        // return when the carrier dies.
        Assert.False(fx.EffectObjActive || fx.BaseObjActive || fx.SmokeActive);

        // Another altar rides with its own offset.
        Altar first = AltarManager.Instance.GetAltarByIndex(0);
        Formation other = Spawn(1, 2, new WarPos(10, 10));
        Run(1);
        Assert.Same(other, first.BindingForm);
        AltarEffectCtrl fx0 = EffectOf(first);
        Assert.Equal(ColorManager.OPPONENT_MAIN_COLOR_1, fx0.FlagRenderer!.Color);
        Assert.Equal(other.CurMainTroop!.FootPosHeight + 1f, fx0.transRefs.Z, 5);
        // A capture by the opponent plays the "lost" effect, where the local player's capture
        // played "occupied".
        Assert.Contains(view.Particles.playingList.ToArray(), p => p.MType == WarParticleType.ALTAR_LOST);

        StoryBattleFixture.KillAll(carrier);
        Run(1);
        // The carrier's death frees the altar within the same tick, and the banner returns to the
        // centre cell in neutral colour.
        Assert.Null(altar.BindingForm);
        centre = battle.CurWarScene.ConvertScenePosToLocalWorldPos(altar.CenterPos, -0.005f);
        Assert.Equal(new Vector3(centre.x, centre.y, centre.z), fx.transRefs);
        Assert.True(fx.EffectObjActive && fx.BaseObjActive);
        Assert.Equal(ColorManager.NO_MAN_COLOR, fx.FlagRenderer!.Color);
    }

    [Fact]
    public void A_contested_free_altar_smokes_until_one_player_is_left()
    {
        Altar altar = AltarManager.Instance.GetAltarByIndex(RANGE_ALTAR);
        AltarEffectCtrl fx = EffectOf(altar);
        Formation mine = Spawn(0, 1, new WarPos(85, 13));
        Formation theirs = Spawn(1, 1, new WarPos(82, 10));
        Run(1);
        // Units of two players stand at the altar, so it is contested and smokes.
        Assert.True(altar.IsMoreThanOnePlayerOnPos);
        Assert.True(fx.SmokeActive);
        // Particles need some ticks to appear, so the count and the mesh are checked later than
        // the switch itself.
        Run(3);
        Assert.True(fx.SmokePSObj.AliveCount > 0);
        Assert.True(view.ParticleMesh.AlphaMesh.VertexCount > 0);

        StoryBattleFixture.KillAll(theirs);
        Run(1);
        Assert.Same(mine, altar.BindingForm);
        Assert.False(fx.SmokeActive);
        // The smoke is removed at once when the contest ends; living particles don't fade out.
        Assert.Equal(0, fx.SmokePSObj.AliveCount);
    }
}
