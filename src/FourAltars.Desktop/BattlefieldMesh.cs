using System.Numerics;
using FourAltars.Battle;
using FourAltars.Presentation;

namespace FourAltars.Desktop;

/// <summary>
/// The battlefield's static geometry from the map: earth tiles where units can walk, rocks and
/// trees on the cells no zone covers, a darker border round the grid, and the altars' stone bases.
/// Built height-up like the unit models and put on the battlefield's axes the same way.
/// </summary>
public static class BattlefieldMesh
{
    private static readonly Vector3 EarthDark = new(104, 96, 68);
    private static readonly Vector3 EarthLight = new(128, 118, 84);
    private static readonly Color32 Border = Color32.Rgb(70, 66, 54);
    private static readonly Color32 Rock = Color32.Rgb(120, 116, 110);
    private static readonly Color32 RockDark = Color32.Rgb(88, 86, 84);
    private static readonly Color32 Trunk = Color32.Rgb(92, 68, 44);
    private static readonly Color32 Pine = Color32.Rgb(58, 96, 56);
    private static readonly Color32 PineDark = Color32.Rgb(44, 78, 48);
    private static readonly Color32 AltarStone = Color32.Rgb(176, 170, 158);
    private static readonly Color32 AltarStoneDark = Color32.Rgb(128, 122, 112);

    /// <summary>
    /// The field in pieces a view can cull: square chunks of <paramref name="chunkCells"/> cells (their earth and
    /// obstacles), then the border strip, then the altars' bases. Each piece is on the battlefield's axes with its bounds set.
    /// </summary>
    public static List<PartMesh> BuildChunks(WarScene scene, IReadOnlyList<Vector3> altarCentres, int chunkCells)
    {
        var chunks = new List<PartMesh>();
        int rows = scene.sceneRows;
        int cols = scene.sceneCols;
        for (int r0 = 0; r0 < rows; r0 += chunkCells)
        {
            for (int c0 = 0; c0 < cols; c0 += chunkCells)
            {
                var mb = new FlatMeshBuilder();
                Cells(mb, scene, r0, Math.Min(rows, r0 + chunkCells), c0, Math.Min(cols, c0 + chunkCells));
                chunks.Add(Finish(mb));
            }
        }
        var border = new FlatMeshBuilder();
        BorderStrip(border, scene);
        chunks.Add(Finish(border));
        if (altarCentres.Count > 0)
        {
            var altars = new FlatMeshBuilder();
            Altars(altars, altarCentres);
            chunks.Add(Finish(altars));
        }
        return chunks;
    }

    private static PartMesh Finish(FlatMeshBuilder mb)
    {
        var mesh = mb.Build(Vector3.Zero);
        UnitMeshAnimBaker.ToBattleAxes(mesh);
        return mesh;
    }

    /// <summary>
    /// Earth is laid in square tiles of this many cells a side (two facets each, heights jittered at the corners);
    /// the battle camera shows a hundred cells across, where one-cell facets cost many vertices and read the same.
    /// </summary>
    public const int GROUND_TILE_CELLS = 2;

    private static void Cells(FlatMeshBuilder mb, WarScene scene, int rowFrom, int rowTo, int colFrom, int colTo)
    {
        float x0 = scene.minWorldPosX;
        float y1 = scene.maxWorldPosY;
        // Height-up while building: a cell's top-left corner is at (x0 + col, y1 - row).
        Vector3 Corner(int r, int c) => new(x0 + c, y1 - r, GroundMesh.Hash(c, r) * 0.04f);
        // Earth tones drift smoothly over the corners; the jittered heights give the facets their shading.
        Color32 Earth(int r, int c)
        {
            var e = Vector3.Lerp(EarthDark, EarthLight, GroundMesh.Smooth(c * 0.15f, r * 0.15f));
            return Color32.Rgb((int)e.X, (int)e.Y, (int)e.Z);
        }
        const int t = GROUND_TILE_CELLS;
        for (int r = rowFrom; r < rowTo; r += t)
        {
            for (int c = colFrom; c < colTo; c += t)
            {
                int r1 = Math.Min(r + t, rowTo);
                int c1 = Math.Min(c + t, colTo);
                Color32 e00 = Earth(r, c), e01 = Earth(r, c1), e10 = Earth(r1, c), e11 = Earth(r1, c1);
                mb.Triangle(Corner(r1, c), Corner(r1, c1), Corner(r, c1), e10, e11, e01);
                mb.Triangle(Corner(r1, c), Corner(r, c1), Corner(r, c), e10, e01, e00);
            }
        }
        for (int r = rowFrom; r < rowTo; r++)
        {
            for (int c = colFrom; c < colTo; c++)
            {
                if (scene.GetScenePosInfo(r, c).BindingPFZone == null)
                {
                    Obstacle(mb, new Vector3(x0 + c + 0.5f, y1 - r - 0.5f, 0f), c, r);
                }
            }
        }
    }

    /// <summary>A border strip round the grid so the field does not end in the void.</summary>
    private static void BorderStrip(FlatMeshBuilder mb, WarScene scene)
    {
        const float m = 6f;
        float x0 = scene.minWorldPosX;
        float y1 = scene.maxWorldPosY;
        float x1 = x0 + scene.sceneCols;
        float y0 = y1 - scene.sceneRows;
        mb.Quad(new(x0 - m, y0 - m, -0.02f), new(x1 + m, y0 - m, -0.02f), new(x1 + m, y0, -0.02f), new(x0 - m, y0, -0.02f), Border);
        mb.Quad(new(x0 - m, y1, -0.02f), new(x1 + m, y1, -0.02f), new(x1 + m, y1 + m, -0.02f), new(x0 - m, y1 + m, -0.02f), Border);
        mb.Quad(new(x0 - m, y0, -0.02f), new(x0, y0, -0.02f), new(x0, y1, -0.02f), new(x0 - m, y1, -0.02f), Border);
        mb.Quad(new(x1, y0, -0.02f), new(x1 + m, y0, -0.02f), new(x1 + m, y1, -0.02f), new(x1, y1, -0.02f), Border);
    }

    /// <summary>The altars' stone bases alone, on the battlefield's axes.</summary>
    public static PartMesh AltarBases(IReadOnlyList<Vector3> altarCentres)
    {
        var mb = new FlatMeshBuilder();
        Altars(mb, altarCentres);
        return Finish(mb);
    }

    private static void Altars(FlatMeshBuilder mb, IReadOnlyList<Vector3> altarCentres)
    {
        foreach (var a in altarCentres)
        {
            var p = new Vector3(a.X, a.Y, 0f);
            mb.Cylinder(p, p + new Vector3(0f, 0f, 0.18f), 1.7f, 1.55f, 8, AltarStoneDark);
            mb.Cylinder(p + new Vector3(0f, 0f, 0.18f), p + new Vector3(0f, 0f, 0.32f), 1.2f, 1.05f, 8, AltarStone);
            for (int i = 0; i < 4; i++)
            {
                float ang = MathF.PI * 0.5f * i + MathF.PI * 0.25f;
                var q = p + new Vector3(FMath.Cos(ang) * 1.35f, FMath.Sin(ang) * 1.35f, 0f);
                mb.Box(q + new Vector3(0f, 0f, 0.55f), new Vector3(0.22f, 0.22f, 1.1f), AltarStone, 0.7f);
            }
        }
    }

    private static void Obstacle(FlatMeshBuilder mb, Vector3 c, int col, int row)
    {
        float h = GroundMesh.Hash(col * 7 + 3, row * 5 + 1);
        if (h < 0.55f)
        {
            float height = 0.5f + h * 1.4f;
            mb.Box(c + new Vector3(0f, 0f, height * 0.5f), new Vector3(0.98f, 0.98f, height), h < 0.3f ? Rock : RockDark, 0.72f);
            return;
        }
        mb.Cylinder(c, c + new Vector3(0f, 0f, 0.45f), 0.12f, 0.1f, 5, Trunk);
        float tall = 1.2f + (h - 0.55f) * 2.2f;
        mb.Cylinder(c + new Vector3(0f, 0f, 0.35f), c + new Vector3(0f, 0f, 0.35f + tall * 0.6f), 0.48f, 0.18f, 6, PineDark);
        mb.Cylinder(c + new Vector3(0f, 0f, 0.35f + tall * 0.4f), c + new Vector3(0f, 0f, 0.35f + tall), 0.36f, 0f, 6, Pine);
    }

    /// <summary>
    /// The shrine's light: a glowing ring in the holder's colour round the altar's base and a crystal
    /// above it (team-coloured faces, so one mesh serves every holder).
    /// </summary>
    public static PartMesh AltarLight()
    {
        var mb = new FlatMeshBuilder();
        const int SEGMENTS = 20;
        for (int i = 0; i < SEGMENTS; i++)
        {
            float a0 = MathF.Tau * i / SEGMENTS, a1 = MathF.Tau * (i + 1) / SEGMENTS;
            Vector3 Rim(float a, float r) => new(FMath.Cos(a) * r, FMath.Sin(a) * r, 0.03f);
            mb.Quad(Rim(a0, 2.15f), Rim(a1, 2.15f), Rim(a1, 1.75f), Rim(a0, 1.75f), Color32.Team(255));
        }
        var top = new Vector3(0f, 0f, 0.95f);
        ReadOnlySpan<Vector3> ring = [new(0.16f, 0f, 0.7f), new(0f, 0.16f, 0.7f), new(-0.16f, 0f, 0.7f), new(0f, -0.16f, 0.7f)];
        var foot = new Vector3(0f, 0f, 0.45f);
        for (int i = 0; i < 4; i++)
        {
            // Both windings: the crystal is small enough that a few more faces cost nothing, and it reads from every side.
            mb.Triangle(ring[i], ring[(i + 1) % 4], top, Color32.Team(255));
            mb.Triangle(ring[(i + 1) % 4], ring[i], top, Color32.Team(255));
            mb.Triangle(ring[(i + 1) % 4], ring[i], foot, Color32.Team(190));
            mb.Triangle(ring[i], ring[(i + 1) % 4], foot, Color32.Team(190));
        }
        var mesh = mb.Build(Vector3.Zero);
        UnitMeshAnimBaker.ToBattleAxes(mesh);
        return mesh;
    }

    /// <summary>A flag on a short pole, its cloth team coloured: drawn above each formation.</summary>
    public static PartMesh Flag()
    {
        var mb = new FlatMeshBuilder();
        mb.Cylinder(new Vector3(0f, 0f, -0.9f), new Vector3(0f, 0f, 0.55f), 0.035f, 0.03f, 5, Color32.Rgb(230, 220, 190));
        ReadOnlySpan<Vector3> cloth = [new(0f, 0f, 0.55f), new(0.62f, 0f, 0.45f), new(0.5f, 0f, 0.2f), new(0.62f, 0f, -0.05f), new(0f, 0f, 0.02f)];
        mb.Sheet(cloth, Color32.Team(255), Color32.Team(200), 0.04f);
        mb.Sphere(new Vector3(0f, 0f, 0.6f), new Vector3(0.07f), 5, 3, Color32.Rgb(236, 196, 80));
        var mesh = mb.Build(Vector3.Zero);
        UnitMeshAnimBaker.ToBattleAxes(mesh);
        return mesh;
    }

    /// <summary>An altar's banner on a tall pole: stands at the altar, or beside the formation that carries it.</summary>
    public static PartMesh AltarBanner()
    {
        var mb = new FlatMeshBuilder();
        mb.Cylinder(Vector3.Zero, new Vector3(0f, 0f, 2.6f), 0.06f, 0.05f, 6, Color32.Rgb(96, 70, 46));
        ReadOnlySpan<Vector3> cloth = [new(0.05f, 0f, 2.5f), new(0.95f, 0f, 2.5f), new(0.95f, 0f, 1.3f), new(0.5f, 0f, 1.05f), new(0.05f, 0f, 1.3f)];
        mb.Sheet(cloth, Color32.Team(255), Color32.Team(210), 0.05f);
        mb.Cylinder(new Vector3(0f, 0f, 2.55f), new Vector3(0f, 0f, 2.9f), 0.12f, 0f, 6, Color32.Rgb(236, 196, 80));
        var mesh = mb.Build(Vector3.Zero);
        UnitMeshAnimBaker.ToBattleAxes(mesh);
        return mesh;
    }
}
