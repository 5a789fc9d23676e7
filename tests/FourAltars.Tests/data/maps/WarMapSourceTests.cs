/*
 * Tests the text form of a map, from parsing to the baked WarMap. WarMapSource.Parse turns text
 * into a source and throws WarMapSourceException, with file, line and field, when the text is
 * malformed; Bake then builds the map and lists shape and placement problems in Issues, while too
 * many zones or connections make it throw. The bad cases are edits of one valid header and grid,
 * so their expected line numbers depend on those constants. RepoRoot locates the checkout so that
 * the example in the format document is tested as well.
 */
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.Tests.Data.Maps;

public class WarMapSourceTests
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes from each line, so the keys start
    /// at column 0. The asserts in the next test are worked out from these values.
    /// </summary>
    private const string Valid = """
        id=12
        name=Crossing   # a comment
        size=8,12
        block=4,4
        altar=ADD_ATK,1,1
        altar=DEFAULT,6,10,1
        melee=4,6,1,2
        ranged=2,2,1,1
        camp=1,2,2,2
        camp=6,9,5,9
        grid
        0,1,2
        3,1000,4
        """;

    [Fact]
    public void ValidSourceBakesEveryField()
    {
        WarMapSource src = WarMapSource.Parse("map12.txt", Valid);
        Assert.Equal("Crossing", src.Name);
        WarMapBakeResult result = src.Bake();
        WarMap map = result.Map;
        Assert.Empty(result.Issues);
        Assert.Empty(result.Unreachable);
        Assert.Equal((12, 8, 12), (map.Id, map.Rows, map.Cols));
        Assert.Equal(new[] { 0, 1, 2, 3, 1000, 4 }, map.PFZoneList.ToArray().Select(z => z.Id));
        // The walkable neighbours are 0-1, 1-2, 0-3 and 2-4: four pairs with one connection each
        // way. The obstacle in the lower row has none.
        Assert.Equal(8, map.connList.Count);
        Assert.Equal(new WarRect(4, 4, 7, 7), map.GetPFZoneById(1000).ZoneRect);
        // The first altar line has no fourth value, so its initial player is 100, nobody; the
        // second names camp 1.
        Assert.Collection(map.AltarsPosInfosList.ToArray(),
            a => Assert.Equal((AltarType.ADD_ATK, new WarPos(1, 1), 100), (a.AType, a.CenterPos, a.InitPlayerId)),
            a => Assert.Equal((AltarType.DEFAULT, new WarPos(6, 10), 1), (a.AType, a.CenterPos, a.InitPlayerId)));
        // The line gives a centre and then a row and a column radius: 4,6,1,2 spans rows 4 - 1 to
        // 4 + 1 and columns 6 - 2 to 6 + 2.
        Assert.Equal(new[] { new WarRect(3, 4, 5, 8) }, map.KeyAIMeleeZoneList.ToArray());
        Assert.Equal(new[] { new WarRect(1, 1, 3, 3) }, map.KeyAIRangedZoneList.ToArray());
        Assert.Equal((2, 2), (map.MaxCampsCount, map.MaxItemPerCamp));
        Assert.Equal(new[] { new WarPos(6, 9), new WarPos(5, 9) }, map.BornInfosRefsCamps[1].BornPosArray);
    }

    [Fact]
    public void FormatDocumentExampleBakesCleanly()
    {
        string doc = File.ReadAllText(Path.Combine(RepoRoot(), "content", "maps", "FORMAT.md"));
        // Adding 4 steps over the three backticks and the newline, so the text starts at 'id='.
        // The example in the document must therefore open with a plain fence and have id as its
        // first line.
        int start = doc.IndexOf("```\nid=", StringComparison.Ordinal) + 4;
        string example = doc[start..doc.IndexOf("```", start, StringComparison.Ordinal)];
        WarMapBakeResult result = WarMapSource.Parse("FORMAT.md", example).Bake();
        Assert.Empty(result.Issues);
        Assert.Equal(12, result.Map.Id);
        Assert.False(result.Map.GetPFZoneById(1).PathDict.ContainsKey(1000));
    }

    private const string Head = "id=3\nsize=8,12\nblock=4,4\ncamp=1,2,2,2\ncamp=6,9,5,9\n";
    private const string Grid = "grid\n0,1,2\n3,4,5\n";

    /// <summary>
    /// Each row holds the text, the expected line counted from 1, the field and a fragment of the
    /// problem. A faulty grid row is reported on its own line, but missing rows are reported on the
    /// 'grid' line, as there is no row to point at.
    /// </summary>
    public static TheoryData<string, int, string, string> BadSources => new()
    {
        { "colour=3\n" + Head + Grid, 1, "colour", "unknown key" },
        { Head + "id=4\n" + Grid, 6, "id", "given twice (first on line 1)" },
        { Head.Replace("size=8,12", "size=8,x2") + Grid, 2, "size", "value 2 'x2' is not an integer" },
        { Head.Replace("size=8,12", "size=8") + Grid, 2, "size", "1 values, expected 2" },
        { Head.Replace("size=8,12", "size=8,513") + Grid, 2, "size", "8 x 513 is larger than a map may be (512 cells a side)" },
        { Head.Replace("block=4,4", "block=16,4") + Grid, 3, "block", "16 x 4 does not fit a 8 x 12 grid" },
        { Head + "altar=MAX_INT,1,1\n" + Grid, 6, "altar", "'MAX_INT' is not an altar type" },
        { Head + "altar=2,1,1\n" + Grid, 6, "altar", "'2' is not an altar type" },
        { Head + "altar=NORMAL,8,0\n" + Grid, 6, "altar", "cell (8,0) lies outside the 8 x 12 grid" },
        { Head + "altar=NORMAL,1,1,2\n" + Grid, 6, "altar", "initial player 2 is neither 100 (nobody) nor one of the 2 camps" },
        { Head + "melee=4,6,-1,2\n" + Grid, 6, "melee", "radii -1,2 must not be negative" },
        { Head + "camp=1,2,3\n" + Grid, 6, "camp", "3 values: spawn positions are row,column pairs" },
        { Head + "camp=1,2\n" + Grid, 6, "camp", "1 spawn positions, camp 0 (line 4) has 2" },
        { Head + "grid\n0,1\n", 7, "grid", "grid row 0 has 2 codes, size 12 / block 4 needs 3" },
        { Head + "grid\n0,-1,2\n", 7, "grid", "code -1 in column 1 is negative" },
        { Head + "grid\n0,1,2\n", 6, "grid", "1 grid rows, size 8 / block 4 needs 2" },
        { Head + Grid + "0,1,2\n", 9, "grid", "more than 2 grid rows" },
        { Head + "grid\n0,1,2\nid=3\n", 8, "grid", "header lines go before the 'grid' line" },
        { Head + "hello\n" + Grid, 6, "header", "'hello' is neither key=value nor 'grid'" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void BadSourceNamesFileLineAndField(string text, int line, string field, string problem)
    {
        var e = Assert.Throws<WarMapSourceException>(() => WarMapSource.Parse("maps/map3.txt", text));
        Assert.Equal(("maps/map3.txt", line, field), (e.File, e.Line, e.Field));
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith($"maps/map3.txt({line}): {field}: ", e.Message);
    }

    /// <summary>
    /// Guards the table above: since the unedited text parses and bakes without issues, each bad
    /// case fails because of its own edit.
    /// </summary>
    [Fact]
    public void HeadAndGridOfTheBadCasesAreValid()
    {
        Assert.Empty(WarMapSource.Parse("maps/map3.txt", Head + Grid).Bake().Issues);
    }

    [Fact]
    public void MissingPartsNameTheField()
    {
        var noId = Assert.Throws<WarMapSourceException>(() => WarMapSource.Parse("m.txt", "size=4,4\nblock=4,4\ncamp=0,0\ngrid\n0"));
        Assert.Equal((0, "id", "m.txt: id: the header has no 'id=' line"), (noId.Line, noId.Field, noId.Message));
        var noGrid = Assert.Throws<WarMapSourceException>(() => WarMapSource.Parse("m.txt", "id=1\nsize=4,4\nblock=4,4\ncamp=0,0"));
        Assert.Equal("grid", noGrid.Field);
        var noBlock = Assert.Throws<WarMapSourceException>(() => WarMapSource.Parse("m.txt", "id=1\nsize=4,4\ngrid\n0"));
        Assert.Equal((3, "block"), (noBlock.Line, noBlock.Field));
        var noCamp = Assert.Throws<WarMapSourceException>(() => WarMapSource.Parse("m.txt", "id=1\nsize=4,4\nblock=4,4\ngrid\n0"));
        Assert.Equal("camp", noCamp.Field);
    }

    [Fact]
    public void TooManyZonesOrConnectionsFailTheBake()
    {
        // 16 x 16 blocks, every one a zone of its own: 256 zones.
        string[] many = Enumerable.Repeat(new string('.', 16), 16).ToArray();
        // This lattice would also have 2 * (16 * 15 + 15 * 16) = 960 connections, yet the zone
        // count is the problem reported.
        var zones = Assert.Throws<WarMapSourceException>(() => MapPictures.Bake(many, block: 1));
        Assert.Equal(("grid", 5), (zones.Field, zones.Line));
        Assert.Contains("256 zones", zones.Problem);
        // 8 x 9 lattice: 72 zones, 2 * (8 * 8 + 7 * 9) = 254 connections; 9 x 9: 288.
        Assert.Equal(254, MapPictures.Bake(Enumerable.Repeat(new string('.', 9), 8).ToArray(), block: 1).Map.connList.Count);
        // The 81 zones are accepted here; it is the 2 * (9 * 8 + 8 * 9) = 288 connections that
        // fail.
        var conns = Assert.Throws<WarMapSourceException>(() => MapPictures.Bake(Enumerable.Repeat(new string('.', 9), 9).ToArray(), block: 1));
        Assert.Contains("288 connections", conns.Problem);
    }

    [Fact]
    public void PlacementAndShapeProblemsAreListed()
    {
        string text = """
            id=5
            size=8,12
            block=4,4
            altar=NORMAL,5,5
            camp=1,1,1,2
            camp=6,10,6,9
            grid
            0,1,0
            2,1000,3
            """;
        // Shape and placement mistakes do not throw: the bake finishes and collects them, so one
        // run can show several, each with the line it came from.
        WarMapBakeResult result = WarMapSource.Parse("map5.txt", text).Bake();
        var issues = result.Issues.Select(i => i.ToString()).ToList();
        Assert.Contains("map5.txt(8): grid: zone 0 covers blocks (0,0)..(0,2) but block (0,1) inside that rectangle is 1; draw each zone as a full rectangle", issues);
        // Cell (5,5) falls in block (5 / 4, 5 / 4) = (1,1), whose code is 1000.
        Assert.Contains("map5.txt(4): altar: altar 0 at (5,5) lies on an obstacle block", issues);
        // The second camp's corner has no ground route from the first camp's spawns.
        Assert.Contains(issues, i => i.StartsWith("map5.txt(6): camp: camp 1 spawn 0 at (6,10) lies in zone 3, which no ground route from the spawns reaches", StringComparison.Ordinal));
        // Camp 0 is where the search for ground routes starts, so its own spawns must not be
        // reported as out of reach.
        Assert.DoesNotContain(issues, i => i.Contains("camp 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds FourAltars.sln, so the depth of the
    /// build output does not matter. Above the root folder Parent is null, which ends the loop and
    /// leads to the exception.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FourAltars.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("repository root not found above the test binaries");
    }
}
