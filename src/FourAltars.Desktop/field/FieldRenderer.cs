using System.Numerics;
using FourAltars.Battle;
using FourAltars.Data.Maps;
using FourAltars.Foundation;
using FourAltars.Presentation;
using FourAltars.Presentation.Field;
using Raylib_cs;

namespace FourAltars.Desktop.Field;

/// <summary>
/// The battlefield as its theme paints it: the ground (one painted texture over the grid and a
/// margin that fades into fog, light and shadows baked in), the obstacles and scenery as lit
/// meshes, and the water as a moving translucent surface. Everything is built once when the map
/// is loaded and drawn in chunks the camera can cull. Reads the battle's map; writes nothing.
/// </summary>
public sealed class FieldRenderer : IDisposable
{
    public const int CHUNK_CELLS = 16;

    /// <summary>The ground's vertex spacing, in cells: its haze is worked out per vertex and reads smooth at this spacing.</summary>
    public const int GROUND_TILE_CELLS = 4;

    /// <summary>
    /// The fewest pixels a prop spans on screen for its chunk to be drawn. Below it a tuft or a pebble is a
    /// speck nobody reads, while a software renderer still pays for each of its triangles (the overview of a
    /// large map holds thousands).
    /// </summary>
    public const float MIN_PROP_PIXELS = 3f;

    /// <summary>The span, in cells, of the props on open ground (tufts, flowers, pebbles) and of those at the foot of obstacles (bushes, stones, banners).</summary>
    public const float SMALL_PROP_SPAN = 0.2f;
    public const float LARGE_PROP_SPAN = 0.5f;

    /// <summary>Height of the water surface above the ground, in cells.</summary>
    public const float WATER_LEVEL = 0.06f;

    private readonly List<StaticFieldMesh> ground = [];
    private readonly List<StaticFieldMesh> solids = [];
    private readonly List<StaticFieldMesh> smallScenery = [];
    private readonly List<StaticFieldMesh> largeScenery = [];
    private readonly List<StaticFieldMesh> water = [];
    private Texture2D groundTexture;
    private Material groundMaterial;
    private Material solidMaterial;
    private readonly FieldShader fieldShader = new();
    private readonly WaterShader waterShader = new();
    private bool built;

    public FieldTheme Theme { get; private set; } = FieldThemes.Meadow;

    /// <summary>Vertices of the static field (ground, obstacles, scenery, water), for the frame report.</summary>
    public int VertexCount { get; private set; }

    public Color FogColor => new((byte)Theme.Fog.X, (byte)Theme.Fog.Y, (byte)Theme.Fog.Z, (byte)255);

    public void Build(WarScene scene, FieldLook look, IReadOnlyList<Vector3> altarCentres, SceneryDensity density)
    {
        Clear();
        Theme = look.Theme;
        fieldShader.SetLight(Theme.SunDirection, Theme.KeyLight, Theme.SkyLight, Theme.GroundLight);
        int rows = scene.sceneRows, cols = scene.sceneCols;
        float x0 = scene.minWorldPosX, y1 = scene.maxWorldPosY;
        WarMap map = scene.WarMapInfos;
        var altars = new List<WarPos>();
        for (int i = 0; i < map.AltarsPosInfosList.Count; i++)
        {
            altars.Add(map.AltarsPosInfosList[i].CenterPos);
        }
        var spawns = map.BornInfosRefsCamps.SelectMany(b => b.BornPosArray).ToList();
        var painter = new GroundPainter(look, rows, cols, altars, spawns);
        GroundImage image = painter.Paint();
        LoadGroundTexture(image);
        BuildGround(rows, cols, x0, y1, image.MarginCells);

        var obstacles = new ObstacleMeshBuilder(look, rows, cols, x0, y1);
        var props = new SceneryBuilder(obstacles, Theme, density);
        for (int r0 = 0; r0 < rows; r0 += CHUNK_CELLS)
        {
            for (int c0 = 0; c0 < cols; c0 += CHUNK_CELLS)
            {
                int r1 = Math.Min(rows, r0 + CHUNK_CELLS), c1 = Math.Min(cols, c0 + CHUNK_CELLS);
                var mb = new FlatMeshBuilder();
                obstacles.Build(mb, r0, r1, c0, c1);
                AddPart(solids, mb);
                // Small and large props apart, so each is dropped where it is too small to see.
                List<SceneryBuilder.Prop> placed = props.Place(r0, r1, c0, c1);
                var small = new FlatMeshBuilder();
                props.Build(small, placed.FindAll(p => p.OnOpenGround));
                AddPart(smallScenery, small);
                var large = new FlatMeshBuilder();
                props.Build(large, placed.FindAll(p => !p.OnOpenGround));
                AddPart(largeScenery, large);
                BuildWater(painter, r0, r1, c0, c1, x0, y1);
            }
        }
        if (altarCentres.Count > 0)
        {
            var altarParts = BattlefieldMesh.AltarBases(altarCentres);
            solids.Add(StaticFieldMesh.FromPart(altarParts));
        }
        VertexCount = ground.Sum(m => m.VertexCount) + solids.Sum(m => m.VertexCount) + smallScenery.Sum(m => m.VertexCount) + largeScenery.Sum(m => m.VertexCount) + water.Sum(m => m.VertexCount);
        built = true;
    }

    private static void AddPart(List<StaticFieldMesh> into, FlatMeshBuilder mb)
    {
        if (mb.VertexCount == 0)
        {
            return;
        }
        PartMesh part = mb.Build(Vector3.Zero);
        UnitMeshAnimBaker.ToBattleAxes(part);
        into.Add(StaticFieldMesh.FromPart(part));
    }

    private void LoadGroundTexture(GroundImage image)
    {
        Image blank = Raylib.GenImageColor(image.Width, image.Height, Color.White);
        groundTexture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.UpdateTexture(groundTexture, image.Rgba);
        Raylib.GenTextureMipmaps(ref groundTexture);
        Raylib.SetTextureFilter(groundTexture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(groundTexture, TextureWrap.Clamp);
        groundMaterial = Raylib.LoadMaterialDefault();
        groundMaterial.Shader = fieldShader.Shader;
        Raylib.SetMaterialTexture(ref groundMaterial, MaterialMapIndex.Albedo, groundTexture);
        solidMaterial = Raylib.LoadMaterialDefault();
        solidMaterial.Shader = fieldShader.Shader;
    }

    /// <summary>The ground in square pieces over the grid and its margin, texture coordinates spanning the painted image.</summary>
    private void BuildGround(int rows, int cols, float x0, float y1, int margin)
    {
        float totalRows = rows + 2 * margin, totalCols = cols + 2 * margin;
        for (int r0 = -margin; r0 < rows + margin; r0 += CHUNK_CELLS)
        {
            for (int c0 = -margin; c0 < cols + margin; c0 += CHUNK_CELLS)
            {
                int r1 = Math.Min(rows + margin, r0 + CHUNK_CELLS), c1 = Math.Min(cols + margin, c0 + CHUNK_CELLS);
                Vector3 P(int r, int c) => new(x0 + c, y1 - r, 0f);
                Vector2 T(int r, int c) => new((c + margin) / totalCols, (r + margin) / totalRows);
                var pos = new List<Vector3>();
                var uv = new List<Vector2>();
                for (int tr = r0; tr < r1; tr += GROUND_TILE_CELLS)
                {
                    for (int tc = c0; tc < c1; tc += GROUND_TILE_CELLS)
                    {
                        int tr1 = Math.Min(r1, tr + GROUND_TILE_CELLS), tc1 = Math.Min(c1, tc + GROUND_TILE_CELLS);
                        pos.AddRange([P(tr, tc), P(tr1, tc), P(tr1, tc1), P(tr, tc), P(tr1, tc1), P(tr, tc1)]);
                        uv.AddRange([T(tr, tc), T(tr1, tc), T(tr1, tc1), T(tr, tc), T(tr1, tc1), T(tr, tc1)]);
                    }
                }
                var nor = Enumerable.Repeat(new Vector3(0f, 0f, -1f), pos.Count).ToArray();
                var col = Enumerable.Repeat(new Color32(255, 255, 255, 255), pos.Count).ToArray();
                ground.Add(new StaticFieldMesh(pos.ToArray(), nor, uv.ToArray(), col));
            }
        }
    }

    /// <summary>The water surface of a chunk: one strip per run of water cells in a row, shallow water paler and clearer.</summary>
    private void BuildWater(GroundPainter painter, int r0, int r1, int c0, int c1, float x0, float y1)
    {
        var pos = new List<Vector3>();
        var col = new List<Color32>();
        Color32 tint = FieldColors(Theme.WaterShallow, 170);
        for (int r = r0; r < r1; r++)
        {
            int c = c0;
            while (c < c1)
            {
                if (painter.KindAt(r, c) != ObstacleKind.Water)
                {
                    c++;
                    continue;
                }
                int start = c;
                while (c < c1 && painter.KindAt(r, c) == ObstacleKind.Water)
                {
                    c++;
                }
                float z = -WATER_LEVEL;
                Vector3 a = new(x0 + start, y1 - r, z), b = new(x0 + c, y1 - r, z);
                Vector3 d = new(x0 + start, y1 - r - 1, z), e = new(x0 + c, y1 - r - 1, z);
                pos.AddRange([a, d, e, a, e, b]);
                for (int i = 0; i < 6; i++)
                {
                    col.Add(tint);
                }
            }
        }
        if (pos.Count == 0)
        {
            return;
        }
        var nor = Enumerable.Repeat(new Vector3(0f, 0f, -1f), pos.Count).ToArray();
        water.Add(new StaticFieldMesh(pos.ToArray(), nor, new Vector2[pos.Count], col.ToArray()));
    }

    private static Color32 FieldColors(Vector3 c, int alpha) => new((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)alpha);

    /// <summary>The haze for this frame's eye, on the ground, the obstacles and the water.</summary>
    public void SetFog(in FieldFog fog)
    {
        fieldShader.SetFog(fog);
        waterShader.SetFog(fog);
    }

    /// <summary>
    /// The opaque field: the ground as painted, then obstacles and scenery lit, the scenery only where its props
    /// span <see cref="MIN_PROP_PIXELS"/> at the chunk's nearest point to <paramref name="eye"/> (battle space);
    /// <paramref name="pixelsPerCellAtOne"/> is how many pixels a cell one cell from the eye spans.
    /// </summary>
    public void DrawOpaque(UnitDrawVolume volume, Vector3 eye, float pixelsPerCellAtOne)
    {
        if (!built)
        {
            return;
        }
        long timing = DrawStats.BeginField();
        fieldShader.SetLit(false);
        // The ground is a mirror of the renderer's axes (as all battle geometry): its faces are seen from either side.
        Rlgl.DisableBackfaceCulling();
        foreach (StaticFieldMesh m in ground)
        {
            if (volume.ContainsBox(m.Min, m.Max, 0f))
            {
                m.Draw(groundMaterial);
            }
        }
        Rlgl.EnableBackfaceCulling();
        DrawStats.EndField(timing, ground: true);
        timing = DrawStats.BeginField();
        fieldShader.SetLit(true);
        foreach (StaticFieldMesh m in solids)
        {
            if (volume.ContainsBox(m.Min, m.Max, 1f))
            {
                m.Draw(solidMaterial);
            }
        }
        DrawStats.EndField(timing);
        timing = DrawStats.BeginField();
        DrawScenery(smallScenery, volume, eye, pixelsPerCellAtOne * SMALL_PROP_SPAN / MIN_PROP_PIXELS);
        DrawScenery(largeScenery, volume, eye, pixelsPerCellAtOne * LARGE_PROP_SPAN / MIN_PROP_PIXELS);
        DrawStats.EndField(timing, scenery: true);
    }

    /// <summary>The chunks of props within <paramref name="sight"/> cells of the eye and in view.</summary>
    private void DrawScenery(List<StaticFieldMesh> chunks, UnitDrawVolume volume, Vector3 eye, float sight)
    {
        foreach (StaticFieldMesh m in chunks)
        {
            if (Vector3.Distance(Vector3.Clamp(eye, m.Min, m.Max), eye) < sight && volume.ContainsBox(m.Min, m.Max, 1f))
            {
                m.Draw(solidMaterial);
            }
        }
    }

    /// <summary>How many pixels a cell one cell from the eye spans, for a vertical field of view of <paramref name="fovDegrees"/> over <paramref name="screenHeight"/> pixels.</summary>
    public static float PixelsPerCellAtOne(float fovDegrees, int screenHeight) =>
        Math.Max(1, screenHeight) / (2f * MathF.Tan(fovDegrees * MathF.PI / 360f));

    /// <summary>The water, after the opaque field so the painted bed shows through it.</summary>
    public void DrawWater(UnitDrawVolume volume, float time)
    {
        if (!built || water.Count == 0)
        {
            return;
        }
        long timing = DrawStats.BeginField();
        waterShader.SetTime(time);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (StaticFieldMesh m in water)
        {
            if (volume.ContainsBox(m.Min, m.Max, 0f))
            {
                m.Draw(waterShader.Material);
            }
        }
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        DrawStats.EndField(timing);
    }

    private void Clear()
    {
        foreach (var m in ground.Concat(solids).Concat(smallScenery).Concat(largeScenery).Concat(water))
        {
            m.Dispose();
        }
        ground.Clear();
        solids.Clear();
        smallScenery.Clear();
        largeScenery.Clear();
        water.Clear();
        if (built)
        {
            Raylib.UnloadTexture(groundTexture);
        }
        built = false;
        VertexCount = 0;
    }

    public void Dispose()
    {
        Clear();
        waterShader.Dispose();
        fieldShader.Dispose();
    }
}
