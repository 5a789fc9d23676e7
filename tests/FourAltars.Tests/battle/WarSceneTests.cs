/*
 * Checks the battle grid: conversion between cells and world positions, answers about routes,
 * picking units under a tap, and which grid is current. Each test builds a BattleFixture from a
 * small text map, where every entry is enlarged to a square of block x block cells, and questions
 * its Scene. Picking goes through FixedRayCamera, which replaces real ray casting with preset hit
 * points. WarScene.Current is static, so the last test has to put the fixture's grid back before
 * it ends.
 */
using FourAltars.Battle;
using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public sealed class WarSceneTests
{
    private const string Open = "0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0";

    private sealed class FixedRayCamera : IWarCamera
    {
        public WarVector3? AirHit;
        public WarVector3? GroundHit;

        public IWarCameraCtrl? CameraCtrls => null;

        /// <summary>
        /// Answers from the preset point for the layer asked about and ignores the screen position.
        /// A null preset, or another layer name, counts as a miss and gives a default point.
        /// </summary>
        public bool Raycast(WarVector3 screenPos, string layerName, out WarVector3 worldHitPoint)
        {
            WarVector3? hit = layerName == WarScene.AIR_UNIT_PLANE_CHECKER_LAYER_NAME ? AirHit
                : layerName == WarScene.GROUND_UNIT_PLANE_CHECKER_LAYER_NAME ? GroundHit : null;
            worldHitPoint = hit ?? default;
            return hit != null;
        }
    }

    [Fact]
    public void Cell_centres_are_centred_on_the_root_with_row_zero_at_the_top()
    {
        // The 2 x 3 map with blocks of 20 becomes 40 rows by 60 columns. Column 0 is centred at
        // 0.5 - 30 = -29.5 and row 0 at 20 - 0.5 = 19.5.
        using var battle = new BattleFixture("0,0,0\n0,0,0", 40, 60, block: 20);
        WarScene s = battle.Scene;
        Assert.Equal(new WarVector3(-29.5f, 19.5f, 0f), s.ConvertScenePosToLocalWorldPos(0, 0, 0f));
        Assert.Equal(new WarVector3(29.5f, -19.5f, 1f), s.ConvertScenePosToLocalWorldPos(new WarPos(39, 59), 1f));
        // Going back, x 0.2 lies 30.2 cells from the left edge, so column 30, and y -0.7 lies 20.7
        // cells below the top, so row 20.
        Assert.Equal(new WarPos(20, 30), s.ConvertLocalWorldPosToScenePos(new WarVector3(0.2f, -0.7f, 0f)));
        // With even sizes four cells meet in the middle; the upper left one is the centre.
        Assert.Equal(new WarPos(19, 29), s.SceneCenterPos);
        Assert.Equal(60, s.MapLongEdgeSize);
        // The jittered placement stays inside the cell.
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(new WarPos(7, 9), s.ConvertLocalWorldPosToScenePos(s.ConvertScenePosToWorldPosForTroopOrCMD(new WarPos(7, 9), 0f)));
        }
    }

    [Fact]
    public void Path_answers_follow_the_baked_routes_and_never_fail()
    {
        using var battle = new BattleFixture(FormationMarchTests.WallWithGapAtBottom, 24, 24, block: 4);
        WarScene s = battle.Scene;
        var a = new WarPos(4, 3);
        var b = new WarPos(10, 5);
        // Both cells lie in the same zone, so the answer is the plain step towards the target.
        Assert.Equal(WarUtils.GetStepToTargetPos(a, b), s.GetPFNextStepPos(a, b));

        var across = new WarPos(4, 19);
        Assert.True(s.CheckHasAnyPathFromCurToTargetPos(a, across));
        // Zone 0 leaves through its bottom strip (row 19, columns 0..7); a wide group aims at the strip's centre.
        Assert.Equal(new WarPos(19, 3), s.GetPFKeyPos(a, across, 20));
        // The step goes two cells straight down, towards the strip and not towards the target on
        // the right.
        Assert.Equal(new WarPos(6, 3), s.GetPFNextStepPos(a, across));
        // On the strip the step crosses into the zone below.
        Assert.Equal(new WarPos(20, 3), s.GetPFNextStepPos(new WarPos(19, 3), across));

        // Rock is an isolated zone: no path into it, and the nearest reachable cell beside it instead.
        var rock = new WarPos(5, 8);
        Assert.False(s.CheckHasAnyPathFromCurToTargetPos(a, rock));
        // With no path the answer is the starting cell itself, so a caller stays put instead of
        // getting an error.
        Assert.Equal(a, s.GetPFNextStepPos(a, rock));
        WarPos beside = s.GetNearestPosOnTargetPFZoneNeighborConnRectFromCurPos(a, rock);
        WarMap.PFZone? zone = s.GetPFZoneInPos(beside);
        Assert.True(zone != null && !zone.IsIsolated);
        Assert.Equal(new WarPos(5, 7), beside);
    }

    [Fact]
    public void Picking_prefers_a_unit_under_the_finger_then_air_units_then_strictly_nearer_ground_units()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        var camera = new FixedRayCamera();
        battle.Scene.ResetWarCamera(camera);
        Formation groundNear = battle.Spawn(0, BattleFixture.DUMMY, 1, new WarPos(12, 14));
        Formation air = battle.Spawn(0, BattleFixture.FLYING_DUMMY, 1, new WarPos(12, 10));
        Formation enemy = battle.Spawn(1, BattleFixture.DUMMY, 1, new WarPos(12, 12));
        battle.RunTicks(1);
        WarVector3 tapped = battle.Scene.ConvertScenePosToLocalWorldPos(12, 12, 0f);
        // Both planes report the same point, so only the units' kinds and distances can decide the
        // pick.
        camera.AirHit = tapped;
        camera.GroundHit = tapped;

        var cell = new WarPos(0, 0);
        // Own units: the flyer and the ground unit are both 2 cells away; the air unit wins the tie.
        Assert.Same(air, battle.Scene.RaycastFormation(default, ScenePosInfo.ON_POS_UNIT_TYPE_INDEX_GROUND_PLAYER, ref cell));
        Assert.Equal(new WarPos(12, 12), cell);
        // Other players' units: the enemy stands on the tapped cell.
        Assert.Same(enemy, battle.Scene.RaycastFormation(default, ScenePosInfo.ON_POS_UNIT_TYPE_INDEX_GROUND_OPPONENT, ref cell));

        // Once the ray misses the air plane the flyer no longer competes, and the ground unit at
        // the same distance is picked.
        camera.AirHit = null;
        Assert.Same(groundNear, battle.Scene.RaycastFormation(default, ScenePosInfo.ON_POS_UNIT_TYPE_INDEX_GROUND_PLAYER, ref cell));
        camera.GroundHit = battle.Scene.ConvertScenePosToLocalWorldPos(2, 22, 0f);
        cell = new WarPos(0, 0);
        Assert.Null(battle.Scene.RaycastFormation(default, ScenePosInfo.ON_POS_UNIT_TYPE_INDEX_GROUND_PLAYER, ref cell));
        // The tapped cell is reported even when no unit is near enough to pick.
        Assert.Equal(new WarPos(2, 22), cell);
        camera.GroundHit = null;
        cell = new WarPos(0, 0);
        Assert.Null(battle.Scene.RaycastFlagCtrl(default, 0, ref cell));
        // When both planes are missed the caller's cell keeps its old value.
        Assert.Equal(new WarPos(0, 0), cell);
    }

    [Fact]
    public void Unactive_on_a_grid_that_is_no_longer_current_changes_nothing()
    {
        using var battle = new BattleFixture(Open, 24, 24, block: 4);
        // Building a second grid from the same map does not make it current; only SetActive does.
        var other = new WarScene(battle.Scene.WarMapInfos);
        other.Unactive();
        Assert.Same(battle.Scene, WarScene.Current);
        other.SetActive();
        // The fixture's grid has been replaced by now, so switching it off must leave the other
        // one current.
        battle.Scene.Unactive();
        Assert.Same(other, WarScene.Current);
        other.Unactive();
        Assert.Null(WarScene.Current);
        battle.Scene.SetActive();
    }
}
