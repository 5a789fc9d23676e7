namespace FourAltars.Foundation;

public static partial class WarUtils
{
    // The only trigonometry of the foundation. These rotations orient drawn units, bullets and
    // flags; no simulation value is ever computed from them, so machine-dependent last bits of
    // sin/cos/acos cannot make two runs of a battle part.
#pragma warning disable RS0030

    /// <summary>Rotation by <paramref name="angle"/> degrees about the plane normal (z).</summary>
    public static WarQuat GetQuaternionByEulerAngles(float angle)
    {
        float h = angle * MathF.PI / 360f;
        return new WarQuat(0f, 0f, MathF.Sin(h), MathF.Cos(h));
    }

    /// <summary>Facing for a plane vector: right-facing is -90 degrees, left-facing +90.</summary>
    public static WarQuat GetQuaternionByDir((float x, float y) dir)
    {
        float a = 0f;
        float lenProduct = MathF.Sqrt((ZERO_DIRECTION.x * ZERO_DIRECTION.x + ZERO_DIRECTION.y * ZERO_DIRECTION.y)
            * (dir.x * dir.x + dir.y * dir.y));
        if (lenProduct >= 1e-15f)
        {
            float cos = Math.Clamp((ZERO_DIRECTION.x * dir.x + ZERO_DIRECTION.y * dir.y) / lenProduct, -1f, 1f);
            a = MathF.Acos(cos) * 180f / MathF.PI;
        }
        return GetQuaternionByEulerAngles(dir.x > 0f ? -a : a);
    }

#pragma warning restore RS0030

    public static WarQuat GetQuaternionByDir(WarPos dir) => GetQuaternionByDir(dir.ConvertToVector2());
}
