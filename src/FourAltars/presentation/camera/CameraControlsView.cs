using FourAltars.Battle;
using FourAltars.Presentation.Input;

namespace FourAltars.Presentation.Camera;

/// <summary>
/// The battle's controls as the guided first battle sees them: the ground the battle camera looks at, the
/// groups of the command layer and the pause of the battle's clock. The camera is asked anew each time, so
/// the view is the running battle's.
/// </summary>
public sealed class CameraControlsView : IBattleControlsView
{
    private readonly Func<WarCamera?> camera;

    public CameraControlsView(Func<WarCamera?> camera) => this.camera = camera;

    public WarVector3 ViewCenter
    {
        get
        {
            WarCameraView? v = camera()?.View;
            if (v == null || !v.RaycastPlane((v.PixelWidth - 1) / 2f, (v.PixelHeight - 1) / 2f, WarCamera.GROUND_PLANE_Z, out var hit))
            {
                return default;
            }
            return new WarVector3(hit.X, hit.Y, hit.Z);
        }
    }

    public float ViewSpan
    {
        get
        {
            WarCameraView? v = camera()?.View;
            float midY = (v?.PixelHeight ?? 0) / 2f;
            if (v == null || !v.RaycastPlane(0, midY, WarCamera.GROUND_PLANE_Z, out var left)
                || !v.RaycastPlane(v.PixelWidth - 1, midY, WarCamera.GROUND_PLANE_Z, out var right))
            {
                return 0f;
            }
            return System.Numerics.Vector3.Distance(left, right);
        }
    }

    public bool IsPaused => WarManager.Instance?.frameDriver.IsPaused ?? false;

    public int GroupSize(int group) => ControlGroups.Instance.Get(group).Count;

    public bool IsInGroup(int group, Formation formation) => ControlGroups.Instance.Get(group).Contains(formation);
}
