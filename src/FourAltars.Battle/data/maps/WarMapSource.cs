using System.Globalization;
using FourAltars.Foundation;

namespace FourAltars.Data.Maps;

/// <summary>
/// The authored form of a map (content/maps/*.txt), parsed and baked into a <see cref="WarMap"/>.
/// <para>
/// A source is a text file. '#' starts a comment to the end of the line; blank lines are
/// ignored. A header of key=value lines comes first, values being comma-separated integers:
/// <code>
/// id=3                   map id (the asset is DB/Maps/3), 0 or more
/// name=Twin Fords        for people only; not stored in the asset (optional)
/// theme=river valley     the look it is drawn in; not stored in the battle's asset (optional)
/// size=40,60             rows, columns of cells
/// block=4,4              rows, columns of cells one grid value stands for
/// altar=ADD_ATK,12,30    type, row, column [, initial player]: one line per altar, in altar
///                        order; type DEFAULT, ADD_ATK, ADD_DEF, ENHANCE_ATK_RANGE or NORMAL
///                        (DEFAULT: drawn at deployment); initial player 100 (nobody, the
///                        default) or a camp id
/// melee=20,30,3,5        key zone of melee AI units: centre row, centre column, row radius,
///                        column radius (repeatable)
/// ranged=10,10,2,2       key zone of ranged AI units, same form (repeatable)
/// camp=4,6,8,6,12,6      one line per camp, in camp-id order: a row,column pair per role
///                        (entry i is where the camp's role i spawns); all camps list the
///                        same number of positions
/// </code>
/// A line holding only <c>grid</c> ends the header. Then come size-rows / block-rows lines, each
/// of size-columns / block-columns comma-separated zone codes, one per block, row by row:
/// 0..999 is the id of a walkable zone (all blocks of one id form one zone, its rectangle being
/// their bounding box, so draw zones as rectangles; two zones are connected when they share a
/// whole edge: same columns one above the other, or same rows side by side); 1000 or more is an
/// obstacle block (wall, rock, water...: the value is free for the author's eye), each such block
/// becoming an isolated zone nobody routes into. Cells past the last whole block belong to no zone.
/// </para>
/// <para>
/// A map holds at most 255 zones (obstacle blocks count one each), 255 connections, 255 altars
/// and 255 key zones of each kind. Errors name the file, the line and the field
/// (<see cref="WarMapSourceException"/>); problems of a map that still bakes (islands, altars or
/// spawns off the walkable zones, zones that do not fill their rectangle) are listed in the
/// <see cref="WarMapBakeResult"/>.
/// </para>
/// </summary>
public sealed class WarMapSource
{
    public readonly record struct AltarLine(AltarType Type, WarPos CenterPos, int InitPlayerId, int Line);

    public readonly record struct KeyZoneLine(WarRect Rect, int Line);

    public readonly record struct CampLine(WarPos[] Positions, int Line);

    private const int NO_PLAYER = WarUtils.ALTAR_LAUNCHING_CAMP_ID;

    private const int MAX_COUNT = byte.MaxValue;

    private static readonly string[] Keys = { "id", "name", "theme", "size", "block", "altar", "melee", "ranged", "camp" };

    public string FileName { get; }
    public int Id { get; private set; }
    public string Name { get; private set; } = string.Empty;

    /// <summary>The look the map is drawn in (a theme name); empty for the default. Not stored in the battle's asset.</summary>
    public string Theme { get; private set; } = string.Empty;
    public int Rows { get; private set; }
    public int Cols { get; private set; }
    public int BlockRows { get; private set; }
    public int BlockCols { get; private set; }
    public int[][] ZoneCodes { get; private set; } = Array.Empty<int[]>();

    /// <summary>Source line of each grid row, and of the <c>grid</c> line.</summary>
    public int[] GridRowLines { get; private set; } = Array.Empty<int>();
    public int GridLine { get; private set; }

    public List<AltarLine> Altars { get; } = new();
    public List<KeyZoneLine> MeleeZones { get; } = new();
    public List<KeyZoneLine> RangedZones { get; } = new();
    public List<CampLine> Camps { get; } = new();

    public int MaxItemPerCamp => Camps.Count > 0 ? Camps[0].Positions.Length : 0;

    private WarMapSource(string fileName)
    {
        FileName = fileName;
    }

    private WarMapSourceException Fail(int line, string field, string problem) => new(FileName, line, field, problem);

    public static WarMapSource Parse(string fileName, string text)
    {
        var src = new WarMapSource(fileName);
        src.ParseLines(text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'));
        return src;
    }

    private void ParseLines(string[] lines)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var gridRows = new List<int[]>();
        var gridLines = new List<int>();
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            string line = lines[n];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            if (GridLine > 0)
            {
                if (line.Contains('=', StringComparison.Ordinal))
                {
                    throw Fail(lineNo, "grid", "header lines go before the 'grid' line");
                }
                ParseGridRow(line, lineNo, gridRows, gridLines);
                continue;
            }
            if (line == "grid")
            {
                foreach (string required in new[] { "size", "block" })
                {
                    if (!seen.ContainsKey(required))
                    {
                        throw Fail(lineNo, required, $"the header has no '{required}=' line before the grid");
                    }
                }
                GridLine = lineNo;
                continue;
            }
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                throw Fail(lineNo, "header", $"'{line}' is neither key=value nor 'grid'");
            }
            string key = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            if (Array.IndexOf(Keys, key) < 0)
            {
                throw Fail(lineNo, key, $"unknown key (known: {string.Join(", ", Keys)})");
            }
            bool repeatable = key is "altar" or "melee" or "ranged" or "camp";
            if (!repeatable && seen.TryGetValue(key, out int first))
            {
                throw Fail(lineNo, key, $"given twice (first on line {first})");
            }
            seen.TryAdd(key, lineNo);
            ParseHeader(key, value, lineNo);
        }

        if (!seen.ContainsKey("id"))
        {
            throw Fail(0, "id", "the header has no 'id=' line");
        }
        if (GridLine == 0)
        {
            throw Fail(0, "grid", "no 'grid' line: the zone grid is missing");
        }
        int expectedRows = Rows / BlockRows;
        if (gridRows.Count != expectedRows)
        {
            throw Fail(GridLine, "grid", $"{gridRows.Count} grid rows, size {Rows} / block {BlockRows} needs {expectedRows}");
        }
        if (Camps.Count == 0)
        {
            throw Fail(0, "camp", "the header has no 'camp=' line");
        }
        ZoneCodes = gridRows.ToArray();
        GridRowLines = gridLines.ToArray();
        foreach (AltarLine altar in Altars)
        {
            if (altar.InitPlayerId != NO_PLAYER && altar.InitPlayerId >= Camps.Count)
            {
                throw Fail(altar.Line, "altar", $"initial player {altar.InitPlayerId} is neither {NO_PLAYER} (nobody) nor one of the {Camps.Count} camps");
            }
        }
    }

    private void ParseHeader(string key, string value, int lineNo)
    {
        switch (key)
        {
            case "id":
                Id = Ints(value, lineNo, key, 1)[0];
                if (Id < 0)
                {
                    throw Fail(lineNo, key, $"map id {Id} is negative");
                }
                break;
            case "name":
                Name = value;
                break;
            case "theme":
                Theme = value.Trim();
                break;
            case "size":
            {
                int[] v = Ints(value, lineNo, key, 2);
                if (v[0] <= 0 || v[1] <= 0)
                {
                    throw Fail(lineNo, key, $"{v[0]} x {v[1]} is not a positive size");
                }
                if (v[0] > WarMap.MAX_GRID_EDGE || v[1] > WarMap.MAX_GRID_EDGE)
                {
                    throw Fail(lineNo, key, $"{v[0]} x {v[1]} is larger than a map may be ({WarMap.MAX_GRID_EDGE} cells a side)");
                }
                (Rows, Cols) = (v[0], v[1]);
                break;
            }
            case "block":
            {
                int[] v = Ints(value, lineNo, key, 2);
                if (Rows == 0)
                {
                    throw Fail(lineNo, key, "'size=' must come before 'block='");
                }
                if (v[0] <= 0 || v[1] <= 0 || v[0] > Rows || v[1] > Cols)
                {
                    throw Fail(lineNo, key, $"{v[0]} x {v[1]} does not fit a {Rows} x {Cols} grid");
                }
                (BlockRows, BlockCols) = (v[0], v[1]);
                break;
            }
            case "altar":
                ParseAltar(value, lineNo);
                break;
            case "melee":
                ParseKeyZone(value, lineNo, key, MeleeZones);
                break;
            case "ranged":
                ParseKeyZone(value, lineNo, key, RangedZones);
                break;
            default:
                ParseCamp(value, lineNo);
                break;
        }
    }

    private void ParseAltar(string value, int lineNo)
    {
        CheckRoom(Altars.Count, lineNo, "altar");
        string[] parts = value.Split(',');
        if (parts.Length is < 3 or > 4)
        {
            throw Fail(lineNo, "altar", $"{parts.Length} values, expected type,row,column[,initial player]");
        }
        string typeName = parts[0].Trim();
        if (typeName == nameof(AltarType.MAX_INT) || !Enum.GetNames<AltarType>().Contains(typeName))
        {
            throw Fail(lineNo, "altar", $"'{typeName}' is not an altar type (DEFAULT, ADD_ATK, ADD_DEF, ENHANCE_ATK_RANGE, NORMAL)");
        }
        var type = Enum.Parse<AltarType>(typeName);
        int[] v = Ints(string.Join(',', parts, 1, parts.Length - 1), lineNo, "altar", parts.Length - 1);
        var pos = new WarPos(v[0], v[1]);
        CheckInside(pos, lineNo, "altar");
        int player = v.Length == 3 ? v[2] : NO_PLAYER;
        if (player < 0 || player > MAX_COUNT)
        {
            throw Fail(lineNo, "altar", $"initial player {player} does not fit 0..255");
        }
        Altars.Add(new AltarLine(type, pos, player, lineNo));
    }

    private void ParseKeyZone(string value, int lineNo, string key, List<KeyZoneLine> list)
    {
        CheckRoom(list.Count, lineNo, key);
        int[] v = Ints(value, lineNo, key, 4);
        var center = new WarPos(v[0], v[1]);
        CheckInside(center, lineNo, key);
        if (v[2] < 0 || v[3] < 0)
        {
            throw Fail(lineNo, key, $"radii {v[2]},{v[3]} must not be negative");
        }
        list.Add(new KeyZoneLine(new WarRect(center, v[2], v[3]), lineNo));
    }

    private void ParseCamp(string value, int lineNo)
    {
        CheckRoom(Camps.Count, lineNo, "camp");
        int[] v = Ints(value, lineNo, "camp", -1);
        if (v.Length % 2 != 0)
        {
            throw Fail(lineNo, "camp", $"{v.Length} values: spawn positions are row,column pairs");
        }
        var positions = new WarPos[v.Length / 2];
        if (positions.Length > MAX_COUNT)
        {
            throw Fail(lineNo, "camp", $"{positions.Length} spawn positions, a map holds at most {MAX_COUNT} per camp");
        }
        for (int k = 0; k < positions.Length; k++)
        {
            positions[k] = new WarPos(v[2 * k], v[2 * k + 1]);
            CheckInside(positions[k], lineNo, "camp");
        }
        if (Camps.Count > 0 && positions.Length != MaxItemPerCamp)
        {
            throw Fail(lineNo, "camp", $"{positions.Length} spawn positions, camp 0 (line {Camps[0].Line}) has {MaxItemPerCamp}: every camp needs as many");
        }
        Camps.Add(new CampLine(positions, lineNo));
    }

    private void ParseGridRow(string line, int lineNo, List<int[]> rows, List<int> lines)
    {
        int expectedRows = Rows / BlockRows;
        if (rows.Count == expectedRows)
        {
            throw Fail(lineNo, "grid", $"more than {expectedRows} grid rows (size {Rows} / block {BlockRows})");
        }
        int expectedCols = Cols / BlockCols;
        int[] codes = Ints(line, lineNo, "grid", -1);
        if (codes.Length != expectedCols)
        {
            throw Fail(lineNo, "grid", $"grid row {rows.Count} has {codes.Length} codes, size {Cols} / block {BlockCols} needs {expectedCols}");
        }
        for (int j = 0; j < codes.Length; j++)
        {
            if (codes[j] < 0)
            {
                throw Fail(lineNo, "grid", $"code {codes[j]} in column {j} is negative");
            }
        }
        rows.Add(codes);
        lines.Add(lineNo);
    }

    private void CheckRoom(int count, int lineNo, string key)
    {
        if (count == MAX_COUNT)
        {
            throw Fail(lineNo, key, $"more than {MAX_COUNT} '{key}=' lines");
        }
    }

    private void CheckInside(WarPos pos, int lineNo, string field)
    {
        if (Rows == 0)
        {
            throw Fail(lineNo, field, "'size=' must come before positions");
        }
        if (pos.Row < 0 || pos.Row >= Rows || pos.Col < 0 || pos.Col >= Cols)
        {
            throw Fail(lineNo, field, $"cell ({pos.Row},{pos.Col}) lies outside the {Rows} x {Cols} grid");
        }
    }

    /// <summary>Comma-separated integers; <paramref name="count"/> -1 takes any number but at least one.</summary>
    private int[] Ints(string value, int lineNo, string field, int count)
    {
        string[] parts = value.Split(',');
        if (count >= 0 && parts.Length != count)
        {
            throw Fail(lineNo, field, $"{parts.Length} values, expected {count}");
        }
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            string p = parts[i].Trim();
            if (!int.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result[i]))
            {
                throw Fail(lineNo, field, p.Length == 0 ? $"value {i + 1} is empty" : $"value {i + 1} '{p}' is not an integer");
            }
        }
        return result;
    }

    /// <summary>Builds the map: zones, connections, routes and nearest zones, then the sites and spawns.</summary>
    public WarMapBakeResult Bake()
    {
        WarMap map = WarMapBaker.BakeZones(Id, Rows, Cols, BlockRows, BlockCols, ZoneCodes);
        if (map.PFZoneList.Count > MAX_COUNT)
        {
            throw Fail(GridLine, "grid", $"{map.PFZoneList.Count} zones (each obstacle block is one), a map holds at most {MAX_COUNT}");
        }
        WarMapBaker.BakePaths(map);
        if (map.connList.Count > MAX_COUNT)
        {
            throw Fail(GridLine, "grid", $"{map.connList.Count} connections between zones, a map holds at most {MAX_COUNT}: merge zones");
        }
        foreach (AltarLine a in Altars)
        {
            map.AltarsPosInfosList.Add(new WarMap.AltarPosInfos(a.Type, a.CenterPos, a.InitPlayerId));
        }
        foreach (KeyZoneLine z in MeleeZones)
        {
            map.KeyAIMeleeZoneList.Add(z.Rect);
        }
        foreach (KeyZoneLine z in RangedZones)
        {
            map.KeyAIRangedZoneList.Add(z.Rect);
        }
        map.MaxCampsCount = Camps.Count;
        map.MaxItemPerCamp = MaxItemPerCamp;
        map.BornInfosRefsCamps = Camps.Select(c => new WarMap.BornInfos((WarPos[])c.Positions.Clone())).ToArray();

        var result = new WarMapBakeResult { Map = map };
        CheckZoneShapes(result);
        ListUnreachable(result);
        CheckRules(result);
        return result;
    }

    /// <summary>Line of a block row of the grid, the grid line when there is none.</summary>
    public int LineOfBlockRow(int row) => row < GridRowLines.Length ? GridRowLines[row] : GridLine;

    private void CheckZoneShapes(WarMapBakeResult result)
    {
        foreach (WarMapZoneShape.Problem p in WarMapZoneShape.Check(ZoneCodes))
        {
            result.Issues.Add(new WarMapIssue(FileName, LineOfBlockRow(p.HoleRow), "grid", p.Message));
        }
    }

    /// <summary>Which connected zones each connected zone has no route to: the map data tests and tools read.</summary>
    private static void ListUnreachable(WarMapBakeResult result)
    {
        MFList<WarMap.PFZone> zones = result.Map.PFZoneList;
        var connected = new List<WarMap.PFZone>();
        for (int i = 0; i < zones.Count; i++)
        {
            if (!zones[i].IsIsolated)
            {
                connected.Add(zones[i]);
            }
        }
        foreach (WarMap.PFZone a in connected)
        {
            var missing = connected.Where(b => b != a && !a.PathDict.ContainsKey(b.Id)).Select(b => b.Id).ToArray();
            if (missing.Length > 0)
            {
                result.Unreachable.Add(new WarMapBakeResult.UnreachableZones(a.Id, missing));
            }
        }
    }

    /// <summary>The game's map rules, each problem on the altar or camp line it concerns; islands nothing stands on are allowed.</summary>
    private void CheckRules(WarMapBakeResult result)
    {
        foreach (WarMapProblem p in WarMapRules.Check(result.Map, deploymentRadius: 0))
        {
            (int line, string field) = p.At == WarMapProblem.Site.Altar ? (Altars[p.Index].Line, "altar") : (Camps[p.Index].Line, "camp");
            result.Issues.Add(new WarMapIssue(FileName, line, field, p.Message));
        }
    }
}
