namespace FourAltars.Data.Maps;

/// <summary>
/// Each walkable zone of a map source is drawn as a full rectangle of blocks. A zone whose blocks
/// leave holes would still bake, but its rectangle would take cells from its neighbours.
/// </summary>
public static class WarMapZoneShape
{
    /// <summary>A zone that is not a full rectangle of blocks, with the first hole in it (row by row).</summary>
    public sealed record Problem(int ZoneId, int MinRow, int MinCol, int MaxRow, int MaxCol, int HoleRow, int HoleCol, int HoleCode)
    {
        public string Message =>
            $"zone {ZoneId} covers blocks ({MinRow},{MinCol})..({MaxRow},{MaxCol}) but block ({HoleRow},{HoleCol}) inside that rectangle is {HoleCode}; draw each zone as a full rectangle";
    }

    /// <summary>The zones of a block grid (zone code per block) that break the rule, in order of their first block.</summary>
    public static List<Problem> Check(int[][] zoneCodes)
    {
        var order = new List<int>();
        var count = new Dictionary<int, int>();
        var box = new Dictionary<int, (int MinR, int MinC, int MaxR, int MaxC)>();
        for (int i = 0; i < zoneCodes.Length; i++)
        {
            for (int j = 0; j < zoneCodes[i].Length; j++)
            {
                int id = zoneCodes[i][j];
                if (id >= WarMap.NO_CONN_ZONE_ID_FACTOR)
                {
                    continue;
                }
                if (!count.TryGetValue(id, out int n))
                {
                    order.Add(id);
                    box[id] = (i, j, i, j);
                }
                count[id] = n + 1;
                var b = box[id];
                box[id] = (Math.Min(b.MinR, i), Math.Min(b.MinC, j), Math.Max(b.MaxR, i), Math.Max(b.MaxC, j));
            }
        }
        var problems = new List<Problem>();
        foreach (int id in order)
        {
            var b = box[id];
            if (count[id] == (b.MaxR - b.MinR + 1) * (b.MaxC - b.MinC + 1))
            {
                continue;
            }
            (int hr, int hc) = FirstHole(zoneCodes, id, b);
            problems.Add(new Problem(id, b.MinR, b.MinC, b.MaxR, b.MaxC, hr, hc, zoneCodes[hr][hc]));
        }
        return problems;
    }

    private static (int Row, int Col) FirstHole(int[][] zoneCodes, int id, (int MinR, int MinC, int MaxR, int MaxC) b)
    {
        for (int i = b.MinR; i <= b.MaxR; i++)
        {
            for (int j = b.MinC; j <= b.MaxC; j++)
            {
                if (zoneCodes[i][j] != id)
                {
                    return (i, j);
                }
            }
        }
        throw new InvalidOperationException($"zone {id} has fewer blocks than its rectangle but no hole");
    }
}
