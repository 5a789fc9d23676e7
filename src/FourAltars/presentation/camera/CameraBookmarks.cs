using System.Numerics;

namespace FourAltars.Presentation.Camera;

/// <summary>Four stored views of the battle (where the camera stands and its zoom), kept for the battle.</summary>
public sealed class CameraBookmarks
{
    public const int SLOTS = 4;

    private readonly (Vector3 Pos, float Fov)?[] views = new (Vector3, float)?[SLOTS];

    /// <summary>Slot 1..4.</summary>
    public void Store(int slot, WarCameraView view) => views[slot - 1] = (view.LocalPosition, view.FieldOfView);

    /// <summary>Back to a stored view; false (nothing moves) for an empty slot.</summary>
    public bool Recall(int slot, CameraCtrls ctrls)
    {
        if (views[slot - 1] is not var (pos, fov))
        {
            return false;
        }
        ctrls.mCam.FieldOfView = fov;
        ctrls.MoveTo(pos);
        return true;
    }

    public bool Has(int slot) => views[slot - 1].HasValue;
}
