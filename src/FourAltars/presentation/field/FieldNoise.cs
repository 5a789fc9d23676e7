namespace FourAltars.Presentation.Field;

/// <summary>
/// The look's own noise: stable hashes and smooth value noise over cell coordinates. It never
/// touches the battle's random table, so drawing can take as many values as it likes.
/// </summary>
public static class FieldNoise
{
    /// <summary>A stable value in [0, 1) for a lattice point and a salt.</summary>
    public static float Hash(int x, int y, int salt = 0)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)salt * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Value noise in [0, 1): lattice hashes blended smoothly.</summary>
    public static float Smooth(float x, float y, int salt = 0)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = float.Lerp(Hash(x0, y0, salt), Hash(x0 + 1, y0, salt), fx);
        float b = float.Lerp(Hash(x0, y0 + 1, salt), Hash(x0 + 1, y0 + 1, salt), fx);
        return float.Lerp(a, b, fy);
    }

    /// <summary>Two octaves: broad drifts with detail on top, so no lattice shows.</summary>
    public static float Fbm(float x, float y, int salt = 0) =>
        Smooth(x, y, salt) * 0.65f + Smooth(x * 2.3f + 17.1f, y * 2.3f - 9.4f, salt + 1) * 0.35f;
}
