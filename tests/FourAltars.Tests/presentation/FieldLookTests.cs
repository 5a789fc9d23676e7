/*
 * Checks the field's look data and what is drawn from it: which cells count as obstacles, how the
 * byte form is read and refused, and the meshes and ground image built from it. Tests over shipped
 * maps take their ids from ShippedMaps and their data through Load; the byte tests start from
 * Sample, and the painting and rock tests build small looks in memory. Grid rows count downwards
 * while mesh Y points up, so the mesh tests recover a row by subtracting Y from the row count.
 */
using System.Numerics;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Platform;
using FourAltars.Presentation;
using FourAltars.Presentation.Field;
using Xunit;

namespace FourAltars.Tests.Presentation;

public class FieldLookTests
{
    private static readonly string Assets = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("assets/ not found");

    /// <summary>
    /// The file name is the map id, so each file directly in this folder needs a name that
    /// int.Parse accepts. One stray file would break the enumeration for every test that uses it.
    /// </summary>
    public static IEnumerable<object[]> ShippedMaps() =>
        Directory.GetFiles(Path.Combine(Assets, "DB", "Maps")).Select(f => new object[] { int.Parse(Path.GetFileName(f)) });

    /// <summary>
    /// A missing look becomes a test failure that names the map id, instead of a null passed on to
    /// FromBytes.
    /// </summary>
    private static (WarMap Map, FieldLook Look) Load(int id)
    {
        var source = new FileDataAssetSource(Assets);
        WarMap map = WarMap.FromBytes(source.Load(WarMapManager.WAR_MAP_DATA_PATH + id)!, "map", playable: true);
        byte[] look = source.Load(FieldLook.AssetPath(id)) ?? throw new Xunit.Sdk.XunitException($"map {id} has no look");
        return (map, FieldLook.FromBytes(FieldLook.AssetPath(id), look));
    }

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void EveryShippedMapsLookMarksExactlyItsObstacleCells(int id)
    {
        var (map, look) = Load(id);
        int obstacles = 0;
        for (int i = 0; i < map.PFZoneList.Count; i++)
        {
            WarMap.PFZone z = map.PFZoneList[i];
            // Zone bounds are inclusive on both axes: MinRow 2 and MaxRow 4 cover three rows.
            for (int r = z.ZoneRect.MinRow; r <= z.ZoneRect.MaxRow; r++)
            {
                for (int c = z.ZoneRect.MinCol; c <= z.ZoneRect.MaxCol; c++)
                {
                    bool drawnAsObstacle = look.KindAt(r, c) != ObstacleKind.None;
                    // Comparing the two flags catches both mistakes: an isolated zone left open
                    // and a walkable zone drawn as an obstacle.
                    Assert.True(drawnAsObstacle == z.IsIsolated, $"map {id} cell ({r},{c}): zone {z.Id}, drawn as {look.KindAt(r, c)}");
                    obstacles += drawnAsObstacle ? 1 : 0;
                }
            }
        }
        // Keeps the test from passing on a map whose zones are missing or contain no obstacle,
        // where the loops would prove nothing.
        Assert.True(obstacles > 0, $"map {id} has no obstacle to draw");
    }

    [Fact]
    public void EveryMapHasAThemeOfItsOwnStory()
    {
        var themes = ShippedMaps().Select(m => Load((int)m[0]).Look.Theme.Name).ToList();
        Assert.True(themes.Distinct().Count() >= 7, string.Join(", ", themes));
    }

    /// <summary>
    /// Blocks of 2 x 2 cells, two rows of three blocks, with the kinds listed row by row. Cell (r,
    /// c) therefore uses kind (r / 2) * 3 + c / 2: cell (1, 2) gives index 1, Wall, and cell (3, 3)
    /// gives index 4, Trees.
    /// </summary>
    private static byte[] Sample() =>
        new FieldLook(FieldThemes.Snow, 2, 2, 2, 3, [ObstacleKind.None, ObstacleKind.Wall, ObstacleKind.Rock, ObstacleKind.Water, ObstacleKind.Trees, ObstacleKind.None]).ToBytes();

    [Fact]
    public void ALookReadsBackAsWritten()
    {
        FieldLook look = FieldLook.FromBytes("t", Sample());
        Assert.Equal(FieldThemes.Snow, look.Theme);
        Assert.Equal(ObstacleKind.Wall, look.KindAt(1, 2));
        Assert.Equal(ObstacleKind.Trees, look.KindAt(3, 3));
        // The sample covers 4 x 6 cells, so this cell lies outside the grid and must read as open,
        // not throw.
        Assert.Equal(ObstacleKind.None, look.KindAt(9, 9));
    }

    /// <summary>
    /// Each case damages a good sample in one way: keep cuts it to that many bytes, at overwrites
    /// one byte, and -1 skips the step. Offset 12 is reported as block 0,1, so the kinds start at
    /// offset 11, and keeping 13 bytes leaves a whole header with too few kinds.
    /// </summary>
    [Theory]
    [InlineData("truncated header", 5, -1, 0, "header")]
    [InlineData("bad magic", -1, 0, (byte)'X', "header")]
    [InlineData("newer version", -1, 3, 9, "header")]
    [InlineData("unknown theme", -1, 4, 200, "header")]
    [InlineData("empty block", -1, 5, 0, "header")]
    [InlineData("grid claims more than it holds", -1, 8, 0xFF, "header")]
    [InlineData("blocks missing", 13, -1, 0, "blocks")]
    [InlineData("unknown kind", -1, 12, 77, "block 0,1")]
    public void ADamagedLookIsADataErrorNamingTheRecord(string what, int keep, int at, int value, string record)
    {
        byte[] b = Sample();
        if (keep >= 0)
        {
            b = b[..keep];
        }
        if (at >= 0)
        {
            b[at] = (byte)value;
        }
        var e = Assert.Throws<DataFormatException>(() => FieldLook.FromBytes("DB/Looks/3", b));
        Assert.Equal(record, e.Record);
        Assert.Contains("DB/Looks/3", e.Message, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Everything standing on open ground is low and keeps off the cell's centre, and nothing tall
    /// reaches over a cell a unit can stand on: the default camera looks down steeply, so a
    /// vertex above open ground is what would hide a unit there.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void NothingDrawnHidesACellAUnitCanStandOn(int id)
    {
        var (map, look) = Load(id);
        var obstacles = new ObstacleMeshBuilder(look, map.Rows, map.Cols, 0f, map.Rows);
        var scenery = new SceneryBuilder(obstacles, look.Theme, SceneryDensity.High);
        var mb = new FlatMeshBuilder();
        // Only obstacles and props go into the mesh, not the ground, so each vertex tested below
        // belongs to something that could stand in a unit's way.
        obstacles.Build(mb, 0, map.Rows, 0, map.Cols);
        scenery.Build(mb, scenery.Place(0, map.Rows, 0, map.Cols));
        PartMesh mesh = mb.Build(Vector3.Zero);
        Assert.True(mesh.Vertices.Length > 1000);
        // Vertices this close to a cell border are skipped, because a wall standing on the line
        // could be counted to the open neighbour by rounding.
        const float EDGE = 0.03f;
        foreach (Vector3 v in mesh.Vertices)
        {
            // Splits the position into a cell and a place within it. With 20 rows, a vertex at X
            // 4.5, Y 17.75 is in row 2, column 4, at (0.5, 0.25), which is 0.25 from the centre.
            float cu = v.X, rv = map.Rows - v.Y;
            int c = (int)MathF.Floor(cu), r = (int)MathF.Floor(rv);
            float fu = cu - c, fv = rv - r;
            if (r < 0 || c < 0 || r >= map.Rows || c >= map.Cols || fu < EDGE || fu > 1 - EDGE || fv < EDGE || fv > 1 - EDGE)
            {
                continue;
            }
            if (obstacles.KindAt(r, c) != ObstacleKind.None)
            {
                continue;
            }
            Assert.True(v.Z <= SceneryBuilder.OPEN_GROUND_MAX_HEIGHT + 1e-4f, $"map {id}: a vertex {v.Z:0.00} high over open cell ({r},{c})");
            float fromCentre = Vector2.Distance(new Vector2(fu, fv), new Vector2(0.5f, 0.5f));
            Assert.True(fromCentre >= SceneryBuilder.CENTRE_CLEARANCE - 1e-4f, $"map {id}: a prop {fromCentre:0.00} from the centre of open cell ({r},{c})");
        }
    }

    [Fact]
    public void PaintedGroundShowsWaterAsWaterAndFadesIntoFogPastTheMargin()
    {
        // A 12 x 12 field in two blocks of 6: water on the right, meadow on the left.
        var look = new FieldLook(FieldThemes.Meadow, 6, 6, 2, 2, [ObstacleKind.None, ObstacleKind.Water, ObstacleKind.None, ObstacleKind.Water]);
        GroundImage a = new GroundPainter(look, 12, 12, [new(3, 3)], [new(9, 2)]).Paint();
        GroundImage b = new GroundPainter(look, 12, 12, [new(3, 3)], [new(9, 2)]).Paint();
        // Two painters given the same input must agree byte for byte, so the grain may not depend
        // on a shared or unseeded random source.
        Assert.Equal(a.Rgba, b.Rgba);
        // Reads one texel just inside a cell's corner. The margin is added first because the image
        // starts outside the grid, and each texel takes four bytes.
        Vector3 At(int row, int col)
        {
            int x = (col + a.MarginCells) * a.TexelsPerCell + 1, y = (row + a.MarginCells) * a.TexelsPerCell + 1;
            int o = (y * a.Width + x) * 4;
            return new Vector3(a.Rgba[o], a.Rgba[o + 1], a.Rgba[o + 2]);
        }
        Vector3 water = At(6, 10), grass = At(8, 1);
        // Compares channels instead of exact colours, which leaves room for grain: water needs
        // blue well above red, grass needs green well above blue.
        Assert.True(water.Z - water.X > 40 && grass.Y - grass.Z > 40, $"water {water}, grass {grass}");
        // The image's whole rim is the fog colour itself (the window clears to it), grain and all.
        for (int i = 0; i < a.Width; i++)
        {
            // The two offsets are the texels of column i in the first and the last row of the
            // image.
            foreach (int o in new[] { i * 4, ((a.Height - 1) * a.Width + i) * 4 })
            {
                Vector3 rim = new(a.Rgba[o], a.Rgba[o + 1], a.Rgba[o + 2]);
                // A difference of one level in all three channels is a distance of about 1.73, so
                // the limit allows that much and no more.
                Assert.True(Vector3.Distance(rim, FieldThemes.Meadow.Fog) < 1.8f, $"rim texel {i}: {rim}, fog {FieldThemes.Meadow.Fog}");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheGroundGoesOnPastTheGridsEdgeWithoutASeam(int side)
    {
        // Open meadow to every edge, the altar and the spawn in the middle, away from the edges.
        var look = new FieldLook(FieldThemes.Meadow, 8, 8, 3, 3, Enumerable.Repeat(ObstacleKind.None, 9).ToArray());
        GroundImage g = new GroundPainter(look, 24, 24, [new(12, 12)], [new(11, 12)]).Paint();
        int t = g.TexelsPerCell, m = g.MarginCells * t, n = 24 * t;
        // The mean brightness of the line of texels k texels inside this side of the grid (negative k: outside it).
        float Line(int k)
        {
            // Averaging along the whole side evens out the grain, so a step between two
            // neighbouring lines shows a seam and not noise.
            float sum = 0;
            for (int i = 0; i < n; i++)
            {
                (int x, int y) = side switch
                {
                    0 => (m + k, m + i),
                    1 => (m + n - 1 - k, m + i),
                    2 => (m + i, m + k),
                    _ => (m + i, m + n - 1 - k),
                };
                int o = (y * g.Width + x) * 4;
                sum += g.Rgba[o] + g.Rgba[o + 1] + g.Rgba[o + 2];
            }
            return sum / (3f * n);
        }
        float across = MathF.Abs(Line(0) - Line(-1));
        float inside = MathF.Abs(Line(1) - Line(0));
        float outside = MathF.Abs(Line(-1) - Line(-2));
        // The step over the edge is judged against the steps just beside it, since the ground
        // varies by itself; the extra 1 is a brightness level of tolerance.
        Assert.True(across <= Math.Max(inside, outside) + 1f, $"side {side}: a step of {across:0.0} across the edge, {inside:0.0} inside it, {outside:0.0} outside");
    }

    /// <summary>
    /// A mass of rock is one surface: inside it nothing stands upright (no stacked blocks); upright faces are the
    /// cliffs and stones round its rim, and its top rises towards the middle of the mass.
    /// </summary>
    [Fact]
    public void ARockMassIsOneSurfaceWithCliffsOnlyAtItsRim()
    {
        // A 7 x 7 mass of rock in the middle of a 21 x 21 meadow.
        var kinds = Enumerable.Repeat(ObstacleKind.None, 9).ToArray();
        // Index 4 is the middle of the 3 x 3 blocks, so the rock fills rows and columns 7 to 13.
        kinds[4] = ObstacleKind.Rock;
        var look = new FieldLook(FieldThemes.Meadow, 7, 7, 3, 3, kinds);
        var obstacles = new ObstacleMeshBuilder(look, 21, 21, 0f, 21f);
        var mb = new FlatMeshBuilder();
        obstacles.Build(mb, 0, 21, 0, 21);
        PartMesh mesh = mb.Build(Vector3.Zero);
        Assert.True(mesh.Vertices.Length >= 49 * 12);
        // A cliff lies on the line between two cells: it belongs to the rock side, towards the middle of the mass.
        (int r, int c) CellOf(Vector3 p)
        {
            // Moves the point one hundredth of the way to the centre at (10.5, 10.5). A cliff at X
            // 14 becomes 13.965 and counts as column 13; without the shift it would fall in column
            // 14, outside the rock.
            Vector2 inward = new Vector2(10.5f - p.X, 10.5f - p.Y) * 0.01f;
            return ((int)MathF.Floor(21f - p.Y - inward.Y), (int)MathF.Floor(p.X + inward.X));
        }
        float highestRim = 0f, highestHeart = 0f;
        for (int k = 0; k + 2 < mesh.Vertices.Length; k += 3)
        {
            Vector3 a = mesh.Vertices[k], b = mesh.Vertices[k + 1], c = mesh.Vertices[k + 2];
            Vector3 centre = (a + b + c) / 3f;
            (int r, int col) = CellOf(centre);
            Assert.InRange(r, 7, 13);
            Assert.InRange(col, 7, 13);
            bool rim = r == 7 || r == 13 || col == 7 || col == 13;
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // An absolute normal Z above 0.3 means a slope of less than about 73 degrees. A
            // triangle without area has a NaN normal and fails here too, when it is inside the
            // rim.
            Assert.True(rim || MathF.Abs(n.Z) > 0.3f, $"an upright face at ({r},{col}), inside the mass: {a} {b} {c}");
            float top = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            if (rim)
            {
                highestRim = MathF.Max(highestRim, top);
            }
            else if (r == 10 && col == 10)
            {
                highestHeart = MathF.Max(highestHeart, top);
            }
        }
        // If no triangle were centred in the middle cell, the heart would stay at 0 and this would
        // fail.
        Assert.True(highestHeart > highestRim + 0.5f, $"the heart of the mass rises to {highestHeart:0.00}, its rim to {highestRim:0.00}");
    }
}
