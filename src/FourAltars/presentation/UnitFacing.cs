using FourAltars.Foundation;

namespace FourAltars.Presentation;

/// <summary>
/// Rotations that orient drawn units, bullets and flags. No battle value is computed from them, so
/// they may use the machine's trigonometry.
/// </summary>
public static class UnitFacing
{
    /// <summary>Facings for LEFT, UP, RIGHT, DOWN, as <see cref="WarUtils.FOUR_ORIENTATION_REFS_EULER"/> gives them.</summary>
    public static readonly WarQuat[] FOUR_ORIENTATION_REFS_QUATERNION =
    {
        GetQuaternionByEulerAngles(WarUtils.FOUR_ORIENTATION_REFS_EULER[0]),
        GetQuaternionByEulerAngles(WarUtils.FOUR_ORIENTATION_REFS_EULER[1]),
        GetQuaternionByEulerAngles(WarUtils.FOUR_ORIENTATION_REFS_EULER[2]),
        GetQuaternionByEulerAngles(WarUtils.FOUR_ORIENTATION_REFS_EULER[3]),
    };

    /// <summary>Rotation by <paramref name="angle"/> degrees about the plane normal (z).</summary>
    public static WarQuat GetQuaternionByEulerAngles(float angle)
    {
        float h = angle * MathF.PI / 360f;
        return new WarQuat(0f, 0f, MathF.Sin(h), MathF.Cos(h));
    }

    /// <summary>Facing for a plane vector: right-facing is -90 degrees, left-facing +90.</summary>
    public static WarQuat GetQuaternionByDir((float x, float y) dir)
    {
        (float x, float y) zero = WarUtils.ZERO_DIRECTION;
        float a = 0f;
        float lenProduct = MathF.Sqrt((zero.x * zero.x + zero.y * zero.y) * (dir.x * dir.x + dir.y * dir.y));
        if (lenProduct >= 1e-15f)
        {
            float cos = Math.Clamp((zero.x * dir.x + zero.y * dir.y) / lenProduct, -1f, 1f);
            a = MathF.Acos(cos) * 180f / MathF.PI;
        }
        return GetQuaternionByEulerAngles(dir.x > 0f ? -a : a);
    }

    public static WarQuat GetQuaternionByDir(WarPos dir) => GetQuaternionByDir(dir.ConvertToVector2());
}
