using System.Numerics;
using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Presentation.Camera;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// Where the cells of a battle field show in the game's window: the game's own battle camera, built for
/// the window's size and the map as the window builds it, and moved as the window's camera is moved (the
/// view over the player's first squad, the tutorial's focus and resets, wheel notches, drags).
/// </summary>
public sealed class BattleFieldView
{
    private const float BODY_Z = WarCamera.GROUND_UNIT_PLANE_Z;

    private readonly WarScene scene;
    private readonly WarCamera camera;

    /// <summary>The view at rest over the troop the window centres on first (the local player's first squad).</summary>
    public BattleFieldView(WarScene scene, int width, int height, WarVector3 firstOwnTroop)
    {
        this.scene = scene;
        camera = WarCamera.Create(width, height);
        camera.FitToMap(scene.sceneRows, scene.sceneCols);
        camera.Ctrls.FocusOn(firstOwnTroop);
        camera.Ctrls.DefaultMovePos = camera.View.LocalPosition;
    }

    public void ResetToDefault() => camera.Ctrls.ResetToDefault();

    /// <summary>The screen centre on the cell (an altar icon's click, the tutorial's focus).</summary>
    public void FocusOn(WarPos cell) => camera.Ctrls.FocusOn(scene.ConvertScenePosToLocalWorldPos(cell, WarUtils.WARSCENE_GROUND_RES_POS_Z));

    /// <summary>Wheel notches (a tenth of the zoom range each); negative zooms out.</summary>
    public void Zoom(int notches) => camera.Ctrls.Zoom(notches * FourAltars.Desktop.UI.RaylibInput.WHEEL_SCALE);

    /// <summary>A drag of the pointer by this many pixels, ending at (x, y): the ground under the pointer stays under it.</summary>
    public void Drag(float dx, float dy, float x, float y) => camera.Ctrls.Move(new Vector2(dx, dy), new Vector2(x, y));

    public float FieldOfView => camera.View.FieldOfView;

    /// <summary>
    /// The pixel to click for the cell: a troop standing there is picked, and with a squad selected a march
    /// goes there (clicks are read where they meet a body's height). Off screen when negative or too large.
    /// </summary>
    public (int X, int Y) At(WarPos cell)
    {
        WarVector3 p = scene.ConvertScenePosToLocalWorldPos(cell, BODY_Z);
        if (!camera.View.WorldToScreen(new Vector3(p.x, p.y, p.z), out Vector2 s))
        {
            return (-1, -1);
        }
        return ((int)MathF.Round(s.X), (int)MathF.Round(s.Y));
    }
}
