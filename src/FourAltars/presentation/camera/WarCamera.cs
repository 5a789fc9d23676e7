using System.Numerics;
using FourAltars.Battle;

namespace FourAltars.Presentation.Camera;

/// <summary>
/// The battle camera as the grid sees it: rays through screen points against the scene's three
/// invisible pick planes (the ground, the ground units' bodies and the fliers' height).
/// </summary>
public sealed class WarCamera : IWarCamera
{
    /// <summary>Depths of the pick planes (negative is up).</summary>
    public const float GROUND_PLANE_Z = 0f;
    public const float GROUND_UNIT_PLANE_Z = -0.6f;
    public const float AIR_UNIT_PLANE_Z = -3.0f;
    public const float PITCH_FROM_DOWN = 38f;

    public readonly WarCameraView View;

    /// <summary>The map size the limits were last fitted to (0 before any map).</summary>
    public int FittedRows;
    public int FittedCols;
    public readonly CameraCtrls Ctrls;

    public WarCamera(WarCameraView view, CameraCtrls ctrls)
    {
        View = view;
        Ctrls = ctrls;
    }

    public IWarCameraCtrl? CameraCtrls => Ctrls;

    /// <summary>A camera looking north and down at 52 degrees, at rest over the origin.</summary>
    public static WarCamera Create(int pixelWidth, int pixelHeight)
    {
        var view = new WarCameraView
        {
            LocalRotation = FMath.AxisAngle(Vector3.UnitX, -PITCH_FROM_DOWN),
            PixelWidth = pixelWidth,
            PixelHeight = pixelHeight,
        };
        var cam = new WarCamera(view, new CameraCtrls(view));
        cam.FitToMap(40, 40);
        cam.FittedRows = cam.FittedCols = 0;
        return cam;
    }

    /// <summary>
    /// Height and pan limits for a map: the point under the screen centre can reach every cell. An
    /// overview (for watching the computer play every side) stands high enough to see most of the map.
    /// </summary>
    public void FitToMap(int rows, int cols, bool overview = false)
    {
        FittedRows = rows;
        FittedCols = cols;
        float height = overview ? MathF.Max(rows, cols) * 0.4f : Math.Clamp(MathF.Max(rows, cols) * 0.35f, 12f, 22f);
        // The camera stands south of the point it looks at.
        float back = height * FMath.Tan(PITCH_FROM_DOWN * FMath.Deg2Rad);
        Ctrls.DefaultMovePos = new Vector3(0f, -back, -height);
        Ctrls.BackPerHeight = FMath.Tan(PITCH_FROM_DOWN * FMath.Deg2Rad);
        Ctrls.BaseHeight = height;
        // High enough that, looking at the map's middle through the widest lens, every corner is in view.
        Ctrls.MaxHeight = MathF.Max(height, MathF.Max(rows * 0.8f, cols * 0.55f) * 1.05f);
        Ctrls.MinMovePos = new Vector2(-cols * 0.5f, -rows * 0.5f - back);
        Ctrls.MaxMovePos = new Vector2(cols * 0.5f, rows * 0.5f - back);
        View.LocalPosition = Ctrls.DefaultMovePos;
        View.FieldOfView = Ctrls.DefaultFOV;
        Ctrls.Start();
    }

    /// <summary>
    /// The limits of a battle on the map, and the camera zoomed all the way out over its middle, where the
    /// widest lens has the whole map in view; zooming in comes down to the usual height.
    /// </summary>
    public void FrameWholeMap(int rows, int cols)
    {
        FitToMap(rows, cols);
        View.FieldOfView = Ctrls.MaxFOV;
        Ctrls.MoveTo(new Vector3(0f, -Ctrls.MaxHeight * Ctrls.BackPerHeight, -Ctrls.MaxHeight));
    }

    /// <summary>
    /// Where the battle is heard from: the ground under the middle of the screen, or the camera itself when it
    /// looks above the horizon.
    /// </summary>
    public Vector3 HearingPoint() =>
        View.RaycastPlane((View.PixelWidth - 1) * 0.5f, (View.PixelHeight - 1) * 0.5f, GROUND_PLANE_Z, out Vector3 hit)
            ? hit
            : View.LocalPosition;

    public bool Raycast(WarVector3 screenPos, string layerName, out WarVector3 worldHitPoint)
    {
        float z = layerName switch
        {
            WarScene.BACKGROUND_CHECKER_LAYER_NAME => GROUND_PLANE_Z,
            WarScene.GROUND_UNIT_PLANE_CHECKER_LAYER_NAME => GROUND_UNIT_PLANE_Z,
            WarScene.AIR_UNIT_PLANE_CHECKER_LAYER_NAME => AIR_UNIT_PLANE_Z,
            _ => float.NaN,
        };
        worldHitPoint = default;
        if (float.IsNaN(z) || !View.RaycastPlane(screenPos.x, screenPos.y, z, out var hit))
        {
            return false;
        }
        worldHitPoint = new WarVector3(hit.X, hit.Y, hit.Z);
        return true;
    }
}
