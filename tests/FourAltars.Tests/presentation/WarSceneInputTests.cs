/*
 * Plays the one-button controls on a running battle and checks what gets selected, which orders
 * are queued and how the camera reacts. TapCell turns a map cell into a screen point through the
 * camera and passes it to InputController, whose handlers then change
 * FormationFlagCtrl.SelectedFlag or queue an action. The tests read the queue with
 * PopAllFormAction, which also empties it. Selection, input handlers, presentation and binder are
 * static state, so the constructor sets them up and Dispose puts them back.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;
using FourAltars.Tests.Battle;

namespace FourAltars.Tests.Presentation;

/// <summary>The one-button scheme: taps on a real battle through the real camera, select, then order; orders are only queued.</summary>
[Collection("Singletons")]
public sealed class WarSceneInputTests : IDisposable
{
    private readonly HeadlessBattle battle;
    private readonly WarCamera camera;
    private readonly WarUnitPresentation presentation = new(new SeededGeneralRandom(3));
    private readonly Formation mine;
    private readonly Formation enemy;

    public WarSceneInputTests()
    {
        InputController.Reset();
        FormationFlagCtrl.SelectedFlag = null;
        // Has to be in place before the battle starts and formations spawn, since each troop is to
        // get a controller and each formation a flag in it.
        WarPresentation.Current = presentation;
        camera = WarCamera.Create(1280, 720);
        WarBattle.InPlay.InputBinder = new WarSceneInput(camera, new KeyBindings(), oneButtonScheme: true);
        battle = StoryBattleFixture.Start(StoryBattleFixture.TWO_CAMPS_LEVEL, 0, allSidesByAI: false, formationAI: false);
        battle.CurWarScene.ResetWarCamera(camera);
        camera.FitToMap(battle.CurWarScene.sceneRows, battle.CurWarScene.sceneCols);
        mine = StoryBattleFixture.Spawn(battle, 0, StoryBattleFixture.MELEE, 4, new WarPos(48, 30));
        enemy = StoryBattleFixture.Spawn(battle, 1, StoryBattleFixture.MELEE, 4, new WarPos(48, 36));
        battle.RunTick();
        // Throws away what the setup and the first tick may have queued, so a test sees only the
        // orders of its own taps.
        FormationManager.Instance.PopAllFormAction();
    }

    public void Dispose()
    {
        // The battle ends first, while its presentation and input binder are still in place.
        battle.End();
        WarPresentation.Reset();
        WarBattle.InPlay.InputBinder = null;
        FormationFlagCtrl.SelectedFlag = null;
        InputController.Reset();
    }

    /// <summary>Taps where a cell shows on screen (at the height of the ground units' pick plane).</summary>
    private void TapCell(WarPos cell)
    {
        var p = battle.CurWarScene.ConvertScenePosToLocalWorldPos(cell, WarCamera.GROUND_UNIT_PLANE_Z);
        // Centres the view on the cell, so cells far apart can be tapped in turn. It must come
        // before WorldToScreen, whose result depends on where the camera stands.
        camera.Ctrls.FocusOn(new Vector3(p.x, p.y, 0f));
        Assert.True(camera.View.WorldToScreen(new Vector3(p.x, p.y, p.z), out var s));
        InputController.Instance.CallClickHandlers(new Vector3(s.X, s.Y, 0f));
    }

    [Fact]
    public void ATapOnEmptyGroundWithoutSelectionSelectsNothing()
    {
        TapCell(new WarPos(20, 20));
        Assert.Null(FormationFlagCtrl.SelectedFlag);
        Assert.Equal(0, FormationManager.Instance.PopAllFormAction().Count);
    }

    [Fact]
    public void TapOwnFormationThenGroundOrdersAMoveThereAndDeselects()
    {
        TapCell(mine.CurMainTroop!.CurPos);
        Assert.Same(mine.CurFlagCtrl, FormationFlagCtrl.SelectedFlag);
        Assert.True(mine.IsSelected);
        TapCell(new WarPos(20, 22));
        var actions = FormationManager.Instance.PopAllFormAction();
        // Actions is a buffer with a count: only the first Count entries are orders, and there
        // must be exactly one.
        var a = Assert.Single(actions.buffer!.Take(actions.Count));
        Assert.Equal(mine.Id, a.SourceId);
        Assert.Equal(FormationManager.FormActionType.MOVE, a.ActionType);
        // The target cell is packed into one number, the first coordinate times the factor plus
        // the second; for (20, 22) that is 20 * factor + 22.
        Assert.Equal(20 * WarUtils.FORMATION_ACTION_MOVE_POS_FACTOR + 22, a.Value);
        // Giving an order ends the selection, so the next order needs a new tap on the formation.
        Assert.Null(FormationFlagCtrl.SelectedFlag);
    }

    [Fact]
    public void ATapOnANearbyEnemyOrdersAnAttack()
    {
        TapCell(mine.CurMainTroop!.CurPos);
        TapCell(enemy.CurMainTroop!.CurPos);
        var actions = FormationManager.Instance.PopAllFormAction();
        var a = Assert.Single(actions.buffer!.Take(actions.Count));
        Assert.Equal(FormationManager.FormActionType.ATK, a.ActionType);
        // For an attack the value holds the id of the enemy formation, not a cell.
        Assert.Equal(enemy.Id, a.Value);
        Assert.Null(FormationFlagCtrl.SelectedFlag);
    }

    [Fact]
    public void DragsPanAndZoomsZoomTheBattleCamera()
    {
        var before = camera.View.LocalPosition;
        // Dragging 50 pixels to the left moves the camera to the right, so the ground goes along
        // with the pointer.
        InputController.Instance.CallDragHandlers(new Vector3(100f, 100f, 0f), new Vector3(-50f, 0f, 0f));
        Assert.True(camera.View.LocalPosition.X > before.X);
        float fov = camera.View.FieldOfView;
        InputController.Instance.CallZoomHandlers(0.1f);
        // A positive zoom amount brings the map closer by narrowing the field of view.
        Assert.True(camera.View.FieldOfView < fov);
    }

    [Fact]
    public void EveryTroopHasAControllerAndFlagsFollowTheirFormations()
    {
        int troops = 0;
        var forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            troops += forms[i].CurStrength;
        }
        Assert.Equal(troops, presentation.ControllerCount);
        Assert.Equal(forms.Count, presentation.Flags.Count);
        // The flags take over their formations' positions in this call, so it has to run before
        // the comparison.
        presentation.UpdateFlags_PerFrame();
        var flag = (FormationFlagCtrl)mine.CurFlagCtrl!;
        Assert.Equal(mine.CurMainTroop!.CurWorldPos.x, flag.X);
        Assert.Equal(0, flag.PlayerId);
    }
}
