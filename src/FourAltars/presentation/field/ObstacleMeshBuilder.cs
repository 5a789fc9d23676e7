using System.Numerics;

namespace FourAltars.Presentation.Field;

/// <summary>
/// The obstacles of a stretch of the map as what they are: stone walls with battlements and broken
/// ends at the breaches, rock lumps that rise into ridges where rock is deep, groves of several
/// kinds of tree. Each stands on exactly its own cells. Built height-up (cell (r, c) has its
/// top-left corner at (x0 + c, y1 - r)), as the rest of the field.
/// </summary>
public sealed class ObstacleMeshBuilder
{
    public const float WALL_HEIGHT = 1.5f;

    private readonly FieldLook look;
    private readonly FieldTheme theme;
    private readonly int rows;
    private readonly int cols;
    private readonly float x0;
    private readonly float y1;
    private readonly bool[] island;

    public ObstacleMeshBuilder(FieldLook look, int rows, int cols, float x0, float y1)
    {
        this.look = look;
        theme = look.Theme;
        this.rows = rows;
        this.cols = cols;
        this.x0 = x0;
        this.y1 = y1;
        island = Islands();
    }

    /// <summary>Whether a cell is open ground ringed by water with no way off it on foot (the fliers' islands).</summary>
    public bool IsIsland(int r, int c) => r >= 0 && c >= 0 && r < rows && c < cols && island[r * cols + c];

    private bool[] Islands()
    {
        var result = new bool[rows * cols];
        var seen = new bool[rows * cols];
        var part = new List<int>();
        var stack = new Stack<int>();
        for (int start = 0; start < rows * cols; start++)
        {
            if (seen[start] || KindAt(start / cols, start % cols) != ObstacleKind.None)
            {
                continue;
            }
            part.Clear();
            bool ringedByWater = true;
            stack.Push(start);
            seen[start] = true;
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                part.Add(i);
                int r = i / cols, c = i % cols;
                foreach ((int dr, int dc) in Steps)
                {
                    int nr = r + dr, nc = c + dc;
                    if (nr < 0 || nc < 0 || nr >= rows || nc >= cols)
                    {
                        ringedByWater = false;
                        continue;
                    }
                    ObstacleKind k = KindAt(nr, nc);
                    if (k == ObstacleKind.None)
                    {
                        if (!seen[nr * cols + nc])
                        {
                            seen[nr * cols + nc] = true;
                            stack.Push(nr * cols + nc);
                        }
                    }
                    else if (k != ObstacleKind.Water)
                    {
                        ringedByWater = false;
                    }
                }
            }
            if (ringedByWater)
            {
                foreach (int i in part)
                {
                    result[i] = true;
                }
            }
        }
        return result;
    }

    private static readonly (int, int)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    public ObstacleKind KindAt(int r, int c) => r < 0 || c < 0 || r >= rows || c >= cols ? ObstacleKind.None : look.KindAt(r, c);

    public Vector3 CellCentre(int r, int c) => new(x0 + c + 0.5f, y1 - r - 0.5f, 0f);

    public void Build(FlatMeshBuilder mb, int rowFrom, int rowTo, int colFrom, int colTo)
    {
        for (int r = rowFrom; r < rowTo; r++)
        {
            for (int c = colFrom; c < colTo; c++)
            {
                switch (KindAt(r, c))
                {
                    case ObstacleKind.Wall:
                        Wall(mb, r, c);
                        break;
                    case ObstacleKind.Rock:
                        Rock(mb, r, c);
                        break;
                    case ObstacleKind.Trees:
                        Grove(mb, r, c);
                        break;
                    case ObstacleKind.Water:
                        IslandShore(mb, r, c);
                        break;
                }
            }
        }
        mb.Transform = Matrix4x4.Identity;
    }

    private void Wall(FlatMeshBuilder mb, int r, int c)
    {
        Vector3 p = CellCentre(r, c);
        bool w = KindAt(r, c - 1) == ObstacleKind.Wall, e = KindAt(r, c + 1) == ObstacleKind.Wall;
        bool n = KindAt(r - 1, c) == ObstacleKind.Wall, s = KindAt(r + 1, c) == ObstacleKind.Wall;
        bool alongRow = w || e || !(n || s);
        // A wall cell whose line stops at open ground is a broken end: lower, with a ragged top.
        bool broken = alongRow ? (w != e) && Open(r, w ? c + 1 : c - 1) : (n != s) && Open(n ? r + 1 : r - 1, c);
        float jitter = FieldNoise.Hash(c, r, 11);
        float height = broken ? WALL_HEIGHT * (0.45f + 0.25f * jitter) : WALL_HEIGHT * (0.96f + 0.08f * jitter);
        Color32 stone = FieldColors.Of(theme.WallStone, 0.92f + 0.12f * FieldNoise.Hash(c, r, 12));
        Color32 dark = FieldColors.Of(theme.WallStone, 0.72f);
        mb.Transform = Matrix4x4.Identity;
        mb.Box(p + new Vector3(0f, 0f, height * 0.5f), new Vector3(1f, 1f, height), stone, 0.96f);
        // A course of darker stone along the foot.
        mb.Box(p + new Vector3(0f, 0f, 0.12f), new Vector3(1.04f, 1.04f, 0.24f), dark);
        if (broken)
        {
            mb.Box(p + new Vector3((jitter - 0.5f) * 0.4f, (0.5f - jitter) * 0.3f, height + 0.15f), new Vector3(0.5f, 0.45f, 0.3f), stone, 0.6f);
            return;
        }
        // Merlons along each face that looks out on something other than wall; a thick wall's inner cells are its walkway.
        (bool Open, Vector3 Normal)[] faces = [(!n, new(0f, 1f, 0f)), (!s, new(0f, -1f, 0f)), (!w, new(-1f, 0f, 0f)), (!e, new(1f, 0f, 0f))];
        foreach (var (open, normal) in faces)
        {
            if (!open)
            {
                continue;
            }
            var along = new Vector3(-normal.Y, normal.X, 0f);
            for (int k = 0; k < 2; k++)
            {
                var at = p + normal * 0.38f + along * (k == 0 ? -0.25f : 0.25f) + new Vector3(0f, 0f, height + 0.15f);
                var size = new Vector3(MathF.Abs(along.X) * 0.28f + MathF.Abs(normal.X) * 0.24f, MathF.Abs(along.Y) * 0.28f + MathF.Abs(normal.Y) * 0.24f, 0.3f);
                mb.Box(at, size, stone);
            }
        }
    }

    /// <summary>A water cell beside an island carries a bank of earth along that side, so the island stands out of the water.</summary>
    private void IslandShore(FlatMeshBuilder mb, int r, int c)
    {
        Vector3 p = CellCentre(r, c);
        Color32 bank = FieldColors.Of(Vector3.Lerp(theme.Earth, theme.RockDark, 0.4f), 0.9f + 0.1f * FieldNoise.Hash(c, r, 71));
        const float T = 0.16f, H = 0.34f;
        mb.Transform = Matrix4x4.Identity;
        if (IsIsland(r - 1, c)) mb.Box(p + new Vector3(0f, 0.5f - T * 0.5f, H * 0.5f), new Vector3(1f, T, H), bank, 0.9f);
        if (IsIsland(r + 1, c)) mb.Box(p + new Vector3(0f, -0.5f + T * 0.5f, H * 0.5f), new Vector3(1f, T, H), bank, 0.9f);
        if (IsIsland(r, c - 1)) mb.Box(p + new Vector3(-0.5f + T * 0.5f, 0f, H * 0.5f), new Vector3(T, 1f, H), bank, 0.9f);
        if (IsIsland(r, c + 1)) mb.Box(p + new Vector3(0.5f - T * 0.5f, 0f, H * 0.5f), new Vector3(T, 1f, H), bank, 0.9f);
    }

    private bool Open(int r, int c) => r >= 0 && c >= 0 && r < rows && c < cols && KindAt(r, c) == ObstacleKind.None;

    private void Rock(FlatMeshBuilder mb, int r, int c)
    {
        Vector3 p = CellCentre(r, c);
        int depth = RockDepth(r, c);
        float broad = FieldNoise.Fbm(c * 0.45f, r * 0.45f, 21);
        float j = FieldNoise.Hash(c, r, 24);
        // Rock rises towards the heart of its mass: lone blocks are boulders, long masses ridges, wide ones hills.
        float height = 0.55f + depth * 0.42f + broad * 0.55f + j * 0.2f;
        float shade = Math.Clamp(0.25f + 0.5f * broad + 0.25f * j - depth * 0.05f, 0f, 1f);
        Color32 face = FieldColors.Of(Vector3.Lerp(theme.RockLight, theme.RockDark, shade));
        mb.Transform = Matrix4x4.Identity;
        mb.Box(p + new Vector3(0f, 0f, height * 0.5f), new Vector3(1.02f, 1.02f, height), face, depth == 0 ? 0.7f : 0.86f);
        if (j < 0.35f)
        {
            // A crag or a tumbled boulder breaks the line here and there.
            float turn = (FieldNoise.Hash(c, r, 22) - 0.5f) * 1.2f;
            Color32 crag = FieldColors.Of(Vector3.Lerp(theme.RockLight, theme.RockDark, 1f - shade * 0.6f));
            mb.Transform = Matrix4x4.CreateRotationZ(turn, p);
            mb.Box(p + new Vector3((j - 0.17f) * 0.8f, 0f, height + 0.16f), new Vector3(0.5f, 0.44f, 0.34f), crag, 0.5f);
            mb.Transform = Matrix4x4.Identity;
        }
    }

    /// <summary>Cells from the rock cell to the nearest cell that is not rock (0 at the mass's edge), up to 4.</summary>
    private int RockDepth(int r, int c)
    {
        for (int d = 1; d <= 4; d++)
        {
            for (int k = -d; k <= d; k++)
            {
                if (KindAt(r - d, c + k) != ObstacleKind.Rock || KindAt(r + d, c + k) != ObstacleKind.Rock
                    || KindAt(r + k, c - d) != ObstacleKind.Rock || KindAt(r + k, c + d) != ObstacleKind.Rock)
                {
                    return d - 1;
                }
            }
        }
        return 4;
    }

    private void Grove(FlatMeshBuilder mb, int r, int c)
    {
        int count = FieldNoise.Hash(c, r, 31) < 0.45f ? 2 : 1;
        for (int i = 0; i < count; i++)
        {
            float jx = FieldNoise.Hash(c, r, 32 + i) - 0.5f;
            float jy = FieldNoise.Hash(c, r, 34 + i) - 0.5f;
            float offset = count == 1 ? 0.25f : 0.3f;
            Vector3 at = CellCentre(r, c) + new Vector3(jx * offset + (count == 2 ? (i == 0 ? -0.2f : 0.2f) : 0f), jy * offset, 0f);
            float size = count == 1 ? 0.85f + FieldNoise.Hash(c, r, 36 + i) * 0.5f : 0.65f + FieldNoise.Hash(c, r, 36 + i) * 0.35f;
            // A tree at the edge of its grove keeps its crown over its own cell, so it hides no open ground.
            Vector3 local = at - CellCentre(r, c);
            float room = 0.5f - MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Y));
            if (!Surrounded(r, c))
            {
                size = MathF.Min(size, room / CROWN_REACH);
            }
            TreeKind kind = theme.Trees[(int)(FieldNoise.Hash(c, r, 38 + i) * theme.Trees.Length) % theme.Trees.Length];
            Tree(mb, at, size, kind, FieldNoise.Hash(c, r, 40 + i));
        }
    }

    /// <summary>How far a tree's crown reaches from its trunk, per unit of size.</summary>
    public const float CROWN_REACH = 0.56f;

    private bool Surrounded(int r, int c)
    {
        for (int dr = -1; dr <= 1; dr++)
        {
            for (int dc = -1; dc <= 1; dc++)
            {
                ObstacleKind k = KindAt(r + dr, c + dc);
                if (k == ObstacleKind.None && r + dr >= 0 && c + dc >= 0 && r + dr < rows && c + dc < cols)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>One tree at a point, <paramref name="size"/> about its height in cells / 2.</summary>
    public void Tree(FlatMeshBuilder mb, Vector3 at, float size, TreeKind kind, float tint)
    {
        Color32 trunk = FieldColors.Of(theme.Trunk);
        Color32 leafA = FieldColors.Of(Vector3.Lerp(theme.LeafA, theme.LeafB, tint * 0.5f));
        Color32 leafB = FieldColors.Of(Vector3.Lerp(theme.LeafA, theme.LeafB, 0.5f + tint * 0.5f));
        Vector3 up = new(0f, 0f, 1f);
        switch (kind)
        {
            case TreeKind.Pine:
                mb.Cylinder(at, at + up * (0.5f * size), 0.09f * size, 0.07f * size, 4, trunk, false);
                mb.Cylinder(at + up * (0.35f * size), at + up * (1.5f * size), 0.5f * size, 0.16f * size, 6, leafA);
                mb.Cylinder(at + up * (1.1f * size), at + up * (2.2f * size), 0.36f * size, 0f, 6, leafB, false);
                break;
            case TreeKind.Broadleaf:
                mb.Cylinder(at, at + up * (0.8f * size), 0.1f * size, 0.08f * size, 4, trunk, false);
                mb.Sphere(at + up * (1.25f * size), new Vector3(0.55f, 0.55f, 0.5f) * size, 5, 3, tint < 0.5f ? leafA : leafB);
                break;
            case TreeKind.Birch:
                mb.Cylinder(at, at + up * (1.3f * size), 0.06f * size, 0.04f * size, 4, Color32.Rgb(224, 220, 204), false);
                mb.Sphere(at + up * (1.45f * size), new Vector3(0.32f, 0.32f, 0.55f) * size, 5, 3, leafB);
                break;
            default:
                mb.Cylinder(at, at + up * (1.3f * size), 0.09f * size, 0.04f * size, 4, trunk, false);
                mb.Cylinder(at + up * (0.7f * size), at + new Vector3(0.45f, 0.1f, 1.3f) * size, 0.04f * size, 0.015f * size, 4, trunk, false);
                mb.Cylinder(at + up * (0.9f * size), at + new Vector3(-0.35f, -0.25f, 1.5f) * size, 0.035f * size, 0.015f * size, 4, trunk, false);
                break;
        }
    }
}
