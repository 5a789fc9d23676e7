using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>Trigonometry and rotations for drawing; never used by battle rules.</summary>
public static class FMath
{
    public const float Deg2Rad = MathF.PI / 180f;

    public static float Sin(float radians) => MathF.Sin(radians);

    public static float Cos(float radians) => MathF.Cos(radians);

    public static float Tan(float radians) => MathF.Tan(radians);

    public static float Atan2(float y, float x) => MathF.Atan2(y, x);

    /// <summary>Rotation from Euler angles in degrees, applied x first, then y, then z.</summary>
    public static Quaternion Euler(float xDeg, float yDeg, float zDeg)
    {
        var qx = AxisAngle(Vector3.UnitX, xDeg);
        var qy = AxisAngle(Vector3.UnitY, yDeg);
        var qz = AxisAngle(Vector3.UnitZ, zDeg);
        return qz * qy * qx;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion AxisAngle(Vector3 axis, float degrees)
    {
        float h = degrees * Deg2Rad * 0.5f;
        var a = Vector3.Normalize(axis) * MathF.Sin(h);
        return new Quaternion(a, MathF.Cos(h));
    }

    /// <summary>Rotation about the vertical (z) axis that turns the forward axis (+y) toward dir (x, y).</summary>
    public static Quaternion FacingOf(float dirX, float dirY)
    {
        if (dirX * dirX + dirY * dirY < 1e-12f)
        {
            return Quaternion.Identity;
        }
        float a = MathF.Atan2(-dirX, dirY);
        return new Quaternion(0f, 0f, MathF.Sin(a * 0.5f), MathF.Cos(a * 0.5f));
    }
}
