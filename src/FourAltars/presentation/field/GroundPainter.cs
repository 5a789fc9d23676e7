using System.Numerics;
using FourAltars.Foundation;

namespace FourAltars.Presentation.Field;

/// <summary>
/// Paints a map's ground once, at battle load: grass and earth blended by noise at two scales,
/// worn paths between spawns and altars, trodden sand round the altars, water beds with pale
/// shores and shallower fords, the soil under rocks, walls and groves, the shadows tall obstacles
/// cast away from the sun, and a margin that fades into the theme's fog. The light is baked in, so
/// the ground is drawn unlit.
/// </summary>
public sealed class GroundPainter
{
    public const int TEXELS_PER_CELL = 4;
    public const int MARGIN_CELLS = 20;

    /// <summary>How far (cells) a tall obstacle's shadow reaches along the ground.</summary>
    private const float SHADOW_REACH = 2.6f;

    private readonly FieldLook look;
    private readonly FieldTheme theme;
    private readonly int rows;
    private readonly int cols;
    private readonly float[] wear;
    private readonly float[] altarNear;
    private readonly byte[] waterDepth;
    private readonly bool[] ford;

    public GroundPainter(FieldLook look, int rows, int cols, IReadOnlyList<WarPos> altars, IReadOnlyList<WarPos> spawns)
    {
        this.look = look;
        theme = look.Theme;
        this.rows = rows;
        this.cols = cols;
        wear = Wear(rows, cols, altars, spawns);
        altarNear = AltarNearness(rows, cols, altars);
        waterDepth = WaterDepth();
        ford = Fords();
    }

    public ObstacleKind KindAt(int row, int col) => row < 0 || col < 0 || row >= rows || col >= cols ? ObstacleKind.None : look.KindAt(row, col);

    public GroundImage Paint()
    {
        const int t = TEXELS_PER_CELL;
        int w = (cols + 2 * MARGIN_CELLS) * t;
        int h = (rows + 2 * MARGIN_CELLS) * t;
        var rgba = new byte[w * h * 4];
        Vector2 sun = new(theme.SunDirection.X, -theme.SunDirection.Z);
        sun = sun.LengthSquared() < 1e-4f ? new Vector2(0.5f, 0.5f) : Vector2.Normalize(sun);
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / t - MARGIN_CELLS;
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / t - MARGIN_CELLS;
                Vector3 c = Texel(u, v, sun, x, y);
                int o = (y * w + x) * 4;
                rgba[o] = (byte)Math.Clamp(c.X, 0f, 255f);
                rgba[o + 1] = (byte)Math.Clamp(c.Y, 0f, 255f);
                rgba[o + 2] = (byte)Math.Clamp(c.Z, 0f, 255f);
                rgba[o + 3] = 255;
            }
        }
        return new GroundImage(w, h, t, MARGIN_CELLS, rgba);
    }

    /// <summary>The colour at cell coordinates (u across, v down; fractions inside a cell).</summary>
    private Vector3 Texel(float u, float v, Vector2 sun, int tx, int ty)
    {
        int col = (int)MathF.Floor(u);
        int row = (int)MathF.Floor(v);
        bool inside = row >= 0 && col >= 0 && row < rows && col < cols;
        ObstacleKind kind = inside ? look.KindAt(row, col) : ObstacleKind.None;

        // Grass drifting between two tints, earth showing through in broad patches.
        float broad = FieldNoise.Fbm(u * 0.045f, v * 0.045f, 1);
        float fine = FieldNoise.Fbm(u * 0.35f, v * 0.35f, 2);
        Vector3 c = Vector3.Lerp(theme.GrassA, theme.GrassB, Math.Clamp(broad * 0.7f + fine * 0.5f - 0.1f, 0f, 1f));
        float earth = SmoothStep(1f - theme.EarthShare - 0.06f, 1f - theme.EarthShare + 0.06f, FieldNoise.Fbm(u * 0.09f + 40f, v * 0.09f, 3));
        c = Vector3.Lerp(c, theme.Earth, earth * 0.85f);

        float fogged = 0f;
        if (inside)
        {
            float worn = Sample(wear, u, v) * (0.55f + 0.45f * fine);
            c = Vector3.Lerp(c, theme.Worn, Math.Clamp(worn, 0f, 0.8f));
            c = Vector3.Lerp(c, theme.Sand, Math.Clamp(Sample(altarNear, u, v), 0f, 1f) * 0.75f);
            c = kind switch
            {
                ObstacleKind.Water => Water(row, col, u, v, fine),
                ObstacleKind.Rock => Vector3.Lerp(theme.Stone, theme.RockDark, fine * 0.5f),
                ObstacleKind.Wall => Vector3.Lerp(theme.Stone, theme.Earth, 0.35f + fine * 0.3f),
                ObstacleKind.Trees => Vector3.Lerp(theme.Earth, theme.LeafA, 0.45f) * (0.7f + fine * 0.2f),
                _ => Land(c, row, col, u, v, fine),
            };
            if (kind != ObstacleKind.Water && kind != ObstacleKind.Wall && kind != ObstacleKind.Rock)
            {
                c *= 1f - 0.34f * Shade(u, v, sun);
            }
        }
        else
        {
            // Off the grid the country goes on, a little darker a few cells out (never in a step at the edge, which
            // would draw a line round the field), fading into the theme's fog.
            float d = MathF.Max(MathF.Max(-u, u - cols), MathF.Max(-v, v - rows));
            fogged = SmoothStep(0f, MARGIN_CELLS * 0.8f, d);
            c = Vector3.Lerp(c * (1f - 0.1f * SmoothStep(0f, 4f, d)), theme.Fog, fogged);
        }
        // A grain per texel so flat areas read as ground, not paint; gone in the fog, so the margin's
        // outer edge is the window's own fog colour and shows no seam.
        float grain = 1f + (0.1f * FieldNoise.Hash(tx, ty, 9) - 0.05f) * (1f - fogged);
        return c * grain;
    }

    private Vector3 Land(Vector3 c, int row, int col, float u, float v, float fine)
    {
        float shore = ShoreCloseness(row, col, u, v);
        if (ford[row * cols + col])
        {
            // Fords: a sandy bed under a film of shallow water, plainly wadeable.
            var bed = Vector3.Lerp(theme.Sand, theme.WaterShallow, 0.45f + 0.15f * fine);
            return Vector3.Lerp(c, bed, 0.85f);
        }
        return shore > 0f ? Vector3.Lerp(c, theme.Shore, shore * 0.8f) : c;
    }

    private Vector3 Water(int row, int col, float u, float v, float fine)
    {
        int depth = waterDepth[row * cols + col];
        float d = Math.Clamp((depth - 1 + FracToShore(row, col, u, v)) / 3f, 0f, 1f);
        return Vector3.Lerp(theme.WaterShallow, theme.WaterDeep, d) * (0.94f + 0.1f * fine);
    }

    /// <summary>0..1, how close a land point is to an adjoining water cell (within half a cell).</summary>
    private float ShoreCloseness(int row, int col, float u, float v)
    {
        float best = 1f;
        for (int dr = -1; dr <= 1; dr++)
        {
            for (int dc = -1; dc <= 1; dc++)
            {
                if ((dr != 0 || dc != 0) && KindAt(row + dr, col + dc) == ObstacleKind.Water)
                {
                    float dx = dc == 0 ? 1f : dc < 0 ? u - col : col + 1 - u;
                    float dy = dr == 0 ? 1f : dr < 0 ? v - row : row + 1 - v;
                    best = MathF.Min(best, MathF.Max(dc == 0 ? 0f : dx, dr == 0 ? 0f : dy));
                }
            }
        }
        return best >= 0.45f ? 0f : 1f - best / 0.45f;
    }

    /// <summary>Within a water cell of depth 1, 0 at the shore side rising to 1 away from it.</summary>
    private float FracToShore(int row, int col, float u, float v)
    {
        if (waterDepth[row * cols + col] > 1)
        {
            return 0.5f;
        }
        float near = 1f;
        if (IsLand(row, col - 1)) near = MathF.Min(near, u - col);
        if (IsLand(row, col + 1)) near = MathF.Min(near, col + 1 - u);
        if (IsLand(row - 1, col)) near = MathF.Min(near, v - row);
        if (IsLand(row + 1, col)) near = MathF.Min(near, row + 1 - v);
        return near;
    }

    private bool IsLand(int row, int col) => row >= 0 && col >= 0 && row < rows && col < cols && look.KindAt(row, col) != ObstacleKind.Water;

    /// <summary>How much of the sunlight tall obstacles take at this point (0 none, 1 full shadow).</summary>
    private float Shade(float u, float v, Vector2 sun)
    {
        float shade = 0f;
        const int STEPS = 6;
        for (int i = 1; i <= STEPS; i++)
        {
            float s = SHADOW_REACH * i / STEPS;
            int r = (int)MathF.Floor(v - sun.Y * s);
            int c = (int)MathF.Floor(u - sun.X * s);
            ObstacleKind k = KindAt(r, c);
            float height = k switch
            {
                ObstacleKind.Wall => 1.6f,
                ObstacleKind.Trees => 2.2f,
                ObstacleKind.Rock => 1.1f,
                _ => 0f,
            };
            if (height > 0f && s <= height * 1.2f)
            {
                shade = MathF.Max(shade, 1f - s / (height * 1.4f));
            }
        }
        return shade;
    }

    /// <summary>Bilinear sample of a per-cell field at cell coordinates.</summary>
    private float Sample(float[] field, float u, float v)
    {
        float x = Math.Clamp(u - 0.5f, 0f, cols - 1);
        float y = Math.Clamp(v - 0.5f, 0f, rows - 1);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, cols - 1), y1 = Math.Min(y0 + 1, rows - 1);
        float fx = x - x0, fy = y - y0;
        float a = float.Lerp(field[y0 * cols + x0], field[y0 * cols + x1], fx);
        float b = float.Lerp(field[y1 * cols + x0], field[y1 * cols + x1], fx);
        return float.Lerp(a, b, fy);
    }

    /// <summary>Wear of each cell: near the straight ways from every spawn to every altar and between altars.</summary>
    private static float[] Wear(int rows, int cols, IReadOnlyList<WarPos> altars, IReadOnlyList<WarPos> spawns)
    {
        var segments = new List<(Vector2 A, Vector2 B)>();
        foreach (WarPos s in spawns)
        {
            foreach (WarPos a in altars)
            {
                segments.Add((Centre(s), Centre(a)));
            }
        }
        for (int i = 0; i < altars.Count; i++)
        {
            for (int j = i + 1; j < altars.Count; j++)
            {
                segments.Add((Centre(altars[i]), Centre(altars[j])));
            }
        }
        var wear = new float[rows * cols];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                var p = new Vector2(c + 0.5f, r + 0.5f);
                float w = 0f;
                foreach (var (a, b) in segments)
                {
                    float d = DistanceToSegment(p, a, b);
                    if (d < 2.2f)
                    {
                        w += (1f - d / 2.2f) * 0.35f;
                    }
                }
                wear[r * cols + c] = MathF.Min(w, 0.7f);
            }
        }
        return wear;
    }

    private static float[] AltarNearness(int rows, int cols, IReadOnlyList<WarPos> altars)
    {
        var near = new float[rows * cols];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                var p = new Vector2(c + 0.5f, r + 0.5f);
                float best = 0f;
                foreach (WarPos a in altars)
                {
                    float d = Vector2.Distance(p, Centre(a));
                    best = MathF.Max(best, 1f - SmoothStep(2f, 4.5f, d));
                }
                near[r * cols + c] = best;
            }
        }
        return near;
    }

    /// <summary>Cells of water from the nearest land, 1 at the shore, capped at 4.</summary>
    private byte[] WaterDepth()
    {
        var depth = new byte[rows * cols];
        var queue = new Queue<int>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                if (look.KindAt(r, c) == ObstacleKind.Water && HasLandNeighbour(r, c))
                {
                    depth[r * cols + c] = 1;
                    queue.Enqueue(r * cols + c);
                }
            }
        }
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int r = i / cols, c = i % cols;
            byte next = (byte)Math.Min(4, depth[i] + 1);
            foreach ((int dr, int dc) in Steps)
            {
                int nr = r + dr, nc = c + dc;
                if (nr >= 0 && nc >= 0 && nr < rows && nc < cols && depth[nr * cols + nc] == 0
                    && look.KindAt(nr, nc) == ObstacleKind.Water)
                {
                    depth[nr * cols + nc] = next;
                    queue.Enqueue(nr * cols + nc);
                }
            }
        }
        for (int i = 0; i < depth.Length; i++)
        {
            if (depth[i] == 0 && look.KindAt(i / cols, i % cols) == ObstacleKind.Water)
            {
                depth[i] = 4;
            }
        }
        return depth;
    }

    private static readonly (int, int)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private bool HasLandNeighbour(int r, int c)
    {
        foreach ((int dr, int dc) in Steps)
        {
            if (IsLand(r + dr, c + dc))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Walkable cells with water within three cells on two opposite sides: the crossings of a river.</summary>
    private bool[] Fords()
    {
        var ford = new bool[rows * cols];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                if (look.KindAt(r, c) != ObstacleKind.None)
                {
                    continue;
                }
                bool west = WaterWithin(r, c, 0, -1), east = WaterWithin(r, c, 0, 1);
                bool north = WaterWithin(r, c, -1, 0), south = WaterWithin(r, c, 1, 0);
                ford[r * cols + c] = (west && east) || (north && south);
            }
        }
        return ford;
    }

    private bool WaterWithin(int r, int c, int dr, int dc)
    {
        for (int k = 1; k <= 3; k++)
        {
            if (KindAt(r + dr * k, c + dc * k) == ObstacleKind.Water)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector2 Centre(WarPos p) => new(p.Col + 0.5f, p.Row + 0.5f);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
