using System.Numerics;

namespace FourAltars.Presentation.Camera;

/// <summary>
/// A perspective camera in its rig's space (the battlefield's local space: x east, y north, z into
/// the ground). Unrotated it looks straight down with north at the top of the screen.
/// </summary>
public sealed class WarCameraView
{
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 40f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public int PixelWidth = 1280;
    public int PixelHeight = 720;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, LocalRotation);

    /// <summary>Screen up.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, LocalRotation);

    /// <summary>Screen right. The battlefield's axes are mirrored (z into the ground), so this is the negated cross product.</summary>
    public Vector3 Right => -Vector3.Cross(Forward, Up);

    /// <summary>The ray through a screen pixel (origin top-left, y down), from the near to the far clip plane.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenRay(float sx, float sy)
    {
        float aspect = PixelWidth / (float)Math.Max(1, PixelHeight);
        float t = FMath.Tan(FieldOfView * 0.5f * FMath.Deg2Rad);
        float nx = 2f * sx / Math.Max(1, PixelWidth) - 1f;
        float ny = 1f - 2f * sy / Math.Max(1, PixelHeight);
        var dir = Vector3.Normalize(Forward + Right * (nx * t * aspect) + Up * (ny * t));
        return (LocalPosition + dir * NearClip, dir);
    }

    /// <summary>Where the screen ray meets the horizontal plane at depth z, within the clip range.</summary>
    public bool RaycastPlane(float sx, float sy, float z, out Vector3 hit)
    {
        var (o, d) = ScreenRay(sx, sy);
        hit = Vector3.Zero;
        if (MathF.Abs(d.Z) < 1e-6f)
        {
            return false;
        }
        float s = (z - o.Z) / d.Z;
        if (s < 0f || s > FarClip - NearClip)
        {
            return false;
        }
        hit = o + d * s;
        return true;
    }

    /// <summary>A point's screen pixel; false behind the camera.</summary>
    public bool WorldToScreen(Vector3 p, out Vector2 screen)
    {
        var v = p - LocalPosition;
        float depth = Vector3.Dot(v, Forward);
        screen = Vector2.Zero;
        if (depth <= 1e-4f)
        {
            return false;
        }
        float aspect = PixelWidth / (float)Math.Max(1, PixelHeight);
        float t = FMath.Tan(FieldOfView * 0.5f * FMath.Deg2Rad);
        float nx = Vector3.Dot(v, Right) / (depth * t * aspect);
        float ny = Vector3.Dot(v, Up) / (depth * t);
        screen = new Vector2((nx + 1f) * 0.5f * PixelWidth, (1f - ny) * 0.5f * PixelHeight);
        return true;
    }
}
