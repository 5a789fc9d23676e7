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

    /// <summary>
    /// Rock is one faceted surface over its whole mass: each cell corner has a height shared by the cells
    /// around it (low where the mass meets open ground, rising towards its heart), each cell top is four
    /// facets meeting at a raised middle point, and a cliff face closes the mass wherever it ends. Corners
    /// inside the mass lean a little aside, so no grid of blocks shows.
    /// </summary>
    private void Rock(FlatMeshBuilder mb, int r, int c)
    {
        mb.Transform = Matrix4x4.Identity;
        Vector3 tl = RockCorner(r, c), tr = RockCorner(r, c + 1), br = RockCorner(r + 1, c + 1), bl = RockCorner(r + 1, c);
        float j = FieldNoise.Hash(c, r, 24);
        int depth = RockDepth(r, c);
        Vector3 mid = (tl + tr + br + bl) * 0.25f;
        // A lone block is a boulder, its middle well above its edges; the rim of a mass is ragged, its inside rolls.
        bool lone = KindAt(r - 1, c) != ObstacleKind.Rock && KindAt(r + 1, c) != ObstacleKind.Rock
            && KindAt(r, c - 1) != ObstacleKind.Rock && KindAt(r, c + 1) != ObstacleKind.Rock;
        float lift = lone ? 0.35f + 0.45f * j : depth == 0 ? 0.5f * j * j : (j - 0.35f) * 0.45f;
        Vector3 centre = CellCentre(r, c) + new Vector3((FieldNoise.Hash(c, r, 25) - 0.5f) * 0.24f, (FieldNoise.Hash(c, r, 26) - 0.5f) * 0.24f, mid.Z + lift);
        RockFacet(mb, bl, br, centre, r, c, 0);
        RockFacet(mb, br, tr, centre, r, c, 1);
        RockFacet(mb, tr, tl, centre, r, c, 2);
        RockFacet(mb, tl, bl, centre, r, c, 3);
        // Cliffs where the mass ends, each from the ground to the rim's corners (front faces outwards).
        Color32 cliff = FieldColors.Of(Vector3.Lerp(theme.RockLight, theme.RockDark, 0.62f + 0.2f * j));
        Color32 foot = FieldColors.Of(Vector3.Lerp(theme.RockLight, theme.RockDark, 0.9f));
        if (KindAt(r - 1, c) != ObstacleKind.Rock) RockCliff(mb, tr, tl, cliff, foot);
        if (KindAt(r + 1, c) != ObstacleKind.Rock) RockCliff(mb, bl, br, cliff, foot);
        if (KindAt(r, c - 1) != ObstacleKind.Rock) RockCliff(mb, tl, bl, cliff, foot);
        if (KindAt(r, c + 1) != ObstacleKind.Rock) RockCliff(mb, br, tr, cliff, foot);
        if (depth == 0 && j < 0.3f)
        {
            // Now and then a tumbled stone at the foot of the rim, inside the cell.
            float turn = (FieldNoise.Hash(c, r, 22) - 0.5f) * 1.2f;
            Vector3 at = CellCentre(r, c) + new Vector3((j - 0.15f) * 1.1f, (FieldNoise.Hash(c, r, 27) - 0.5f) * 0.36f, 0.14f);
            mb.Transform = Matrix4x4.CreateRotationZ(turn, at);
            mb.Box(at, new Vector3(0.34f, 0.3f, 0.28f), foot, 0.55f);
            mb.Transform = Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// A corner of the rock surface (corner (i, j) is the top-left of cell (i, j)): on the rim of a mass a ragged low
    /// edge, inside it higher the deeper the rock around it, with broad swells and a lean aside.
    /// </summary>
    private Vector3 RockCorner(int i, int j)
    {
        var at = new Vector3(x0 + j, y1 - i, 0f);
        int depth = int.MaxValue;
        for (int dr = -1; dr <= 0; dr++)
        {
            for (int dc = -1; dc <= 0; dc++)
            {
                depth = KindAt(i + dr, j + dc) == ObstacleKind.Rock ? Math.Min(depth, RockDepth(i + dr, j + dc)) : -1;
                if (depth < 0)
                {
                    break;
                }
            }
            if (depth < 0)
            {
                break;
            }
        }
        float h = FieldNoise.Hash(j, i, 41);
        if (depth < 0)
        {
            at.Z = 0.2f + 0.45f * h;
            return at;
        }
        float broad = FieldNoise.Fbm(j * 0.45f, i * 0.45f, 21);
        at.Z = 0.8f + depth * 0.5f + broad * 0.7f + h * 0.3f;
        at.X += (FieldNoise.Hash(j, i, 42) - 0.5f) * 0.5f;
        at.Y += (FieldNoise.Hash(j, i, 43) - 0.5f) * 0.5f;
        return at;
    }

    /// <summary>One facet of a cell's top, lighter the higher it lies and the flatter it faces the sky.</summary>
    private void RockFacet(FlatMeshBuilder mb, Vector3 a, Vector3 b, Vector3 top, int r, int c, int k)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, top - a));
        float height = (a.Z + b.Z + top.Z) / 3f;
        float shade = Math.Clamp(0.75f - 0.16f * height - 0.35f * n.Z + 0.3f * FieldNoise.Hash(c * 4 + k, r, 28), 0f, 1f);
        mb.Triangle(a, b, top, FieldColors.Of(Vector3.Lerp(theme.RockLight, theme.RockDark, shade)));
    }

    /// <summary>A cliff face under a rim edge from <paramref name="a"/> to <paramref name="b"/>, darker at its foot.</summary>
    private static void RockCliff(FlatMeshBuilder mb, Vector3 a, Vector3 b, Color32 face, Color32 foot)
    {
        var a0 = new Vector3(a.X, a.Y, 0f);
        var b0 = new Vector3(b.X, b.Y, 0f);
        mb.Triangle(a0, b0, b, foot, foot, face);
        mb.Triangle(a0, b, a, foot, face, face);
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
