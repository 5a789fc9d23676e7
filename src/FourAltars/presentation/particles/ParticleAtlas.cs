namespace FourAltars.Presentation.Particles;

/// <summary>
/// The particle pictures, drawn in code: one row of square cells in sprite order, white (or lightly shaded) with
/// the shape in alpha so the vertex colour tints it. Stretched sprites run along u, tail at the left.
/// </summary>
public static class ParticleAtlas
{
    public const int CELL_COUNT = 8;
    public const int DEFAULT_CELL_SIZE = 32;

    public static float U0(ParticleSprite sprite) => (int)sprite / (float)CELL_COUNT;

    public static float U1(ParticleSprite sprite) => ((int)sprite + 1) / (float)CELL_COUNT;

    /// <summary>RGBA bytes of a CELL_COUNT * cellSize by cellSize image, row 0 at the top.</summary>
    public static byte[] BuildPixels(int cellSize = DEFAULT_CELL_SIZE)
    {
        int w = cellSize * CELL_COUNT;
        var px = new byte[w * cellSize * 4];
        for (int cell = 0; cell < CELL_COUNT; cell++)
        {
            for (int y = 0; y < cellSize; y++)
            {
                for (int x = 0; x < cellSize; x++)
                {
                    // Cell coordinates in -1..1, y down.
                    float u = (x + 0.5f) / cellSize * 2f - 1f;
                    float v = (y + 0.5f) / cellSize * 2f - 1f;
                    Shade((ParticleSprite)cell, u, v, out float r, out float g, out float b, out float a);
                    int i = (y * w + cell * cellSize + x) * 4;
                    px[i] = ToByte(r);
                    px[i + 1] = ToByte(g);
                    px[i + 2] = ToByte(b);
                    px[i + 3] = ToByte(a);
                }
            }
        }
        return px;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A soft bump: 1 at 0, a half near ±0.8, about 0.1 by ±2.</summary>
    private static float Bell(float x)
    {
        float q = 1f / (1f + x * x * 0.7f);
        return q * q;
    }

    private static void Shade(ParticleSprite sprite, float u, float v, out float r, out float g, out float b, out float a)
    {
        r = g = b = 1f;
        float d = MathF.Sqrt(u * u + v * v);
        switch (sprite)
        {
            case ParticleSprite.Glow:
                a = MathF.Max(0f, 1f - d);
                a *= a;
                break;
            case ParticleSprite.Smoke:
            {
                // Lumpy edge: the radius wobbles with the angle.
                float wobble = 0.12f * FMath.Sin(FMath.Atan2(v, u) * 5f) + 0.06f * FMath.Sin(FMath.Atan2(v, u) * 9f + 1f);
                a = Smooth(0.95f + wobble, 0.35f, d) * 0.85f;
                r = g = b = 0.85f + 0.15f * Smooth(0.8f, 0f, d);
                break;
            }
            case ParticleSprite.Spark:
                a = Bell(v * 4.2f) * Smooth(1f, 0.2f, MathF.Abs(u)) * Smooth(-1f, 0.6f, u);
                break;
            case ParticleSprite.Ring:
            {
                float k = (d - 0.8f) / 0.1f;
                a = Bell(k);
                break;
            }
            case ParticleSprite.Shard:
            {
                float s = MathF.Abs(u) * 1.6f + MathF.Abs(v);
                a = s < 0.95f ? 1f : 0f;
                // Two facets: the left half lit, the right in shade.
                r = g = b = u < 0f ? 1f : 0.7f;
                break;
            }
            case ParticleSprite.Flame:
            {
                // A drop with its tip up: wide at the bottom, narrowing to the top.
                float width = 0.75f * Smooth(-1f, 0.4f, v) * (1f - 0.25f * Smooth(0.4f, 1f, v));
                float across = width > 0.01f ? MathF.Abs(u) / width : 2f;
                a = Smooth(1f, 0.4f, across) * Smooth(1f, 0.6f, v);
                r = 1f;
                g = b = 0.75f + 0.25f * Smooth(1f, 0.1f, across);
                break;
            }
            case ParticleSprite.Arrow:
            {
                bool shaft = MathF.Abs(v) < 0.09f && u > -0.95f && u < 0.55f;
                bool head = u >= 0.5f && u <= 1f && MathF.Abs(v) < (1f - u) * 0.7f;
                bool fletch = u <= -0.5f && u >= -0.95f && MathF.Abs(v) < 0.35f && MathF.Abs(v) > 0.08f;
                a = shaft || head || fletch ? 1f : 0f;
                if (shaft)
                {
                    (r, g, b) = (0.6f, 0.43f, 0.27f);
                }
                else if (head)
                {
                    (r, g, b) = (0.8f, 0.8f, 0.85f);
                }
                break;
            }
            default:
            {
                // A pointer aimed down: a triangle with its tip at the bottom over a short stem.
                bool tri = v > -0.2f && v < 0.95f && MathF.Abs(u) < (0.95f - v) * 0.6f;
                bool stem = v <= -0.2f && v > -0.95f && MathF.Abs(u) < 0.2f;
                bool inner = MathF.Abs(u) < (0.8f - v) * 0.6f - 0.08f && v > -0.08f && v < 0.8f || MathF.Abs(u) < 0.12f && v <= -0.08f && v > -0.85f;
                a = tri || stem ? 1f : 0f;
                r = g = b = inner ? 1f : 0.35f;
                break;
            }
        }
    }
}
