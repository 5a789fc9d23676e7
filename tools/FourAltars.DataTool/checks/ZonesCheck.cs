using FourAltars.Data.Maps;

namespace FourAltars.DataTool.Checks;

/// <summary>
/// Each walkable zone of a map source is drawn as a full rectangle of blocks. A zone whose
/// blocks leave holes would still bake, but its rectangle would take cells from its neighbours.
/// </summary>
public sealed class ZonesCheck : IContentCheck
{
    public string Name => "zones";

    public void Run(ContentSet content, DiagnosticList diagnostics)
    {
        foreach (MapContent m in content.Maps)
        {
            CheckMap(m, diagnostics);
        }
    }

    private static void CheckMap(MapContent m, DiagnosticList diagnostics)
    {
        int[][] codes = m.Source.ZoneCodes;
        // Zone id to (first block row, first block col, block count, bounding box); in order of first appearance.
        var order = new List<int>();
        var first = new Dictionary<int, (int Row, int Col)>();
        var count = new Dictionary<int, int>();
        var box = new Dictionary<int, (int MinR, int MinC, int MaxR, int MaxC)>();
        for (int i = 0; i < codes.Length; i++)
        {
            for (int j = 0; j < codes[i].Length; j++)
            {
                int id = codes[i][j];
                if (id >= WarMap.NO_CONN_ZONE_ID_FACTOR)
                {
                    continue;
                }
                if (!first.ContainsKey(id))
                {
                    order.Add(id);
                    first[id] = (i, j);
                    count[id] = 0;
                    box[id] = (i, j, i, j);
                }
                count[id]++;
                var b = box[id];
                box[id] = (Math.Min(b.MinR, i), Math.Min(b.MinC, j), Math.Max(b.MaxR, i), Math.Max(b.MaxC, j));
            }
        }
        foreach (int id in order)
        {
            var b = box[id];
            int area = (b.MaxR - b.MinR + 1) * (b.MaxC - b.MinC + 1);
            if (count[id] == area)
            {
                continue;
            }
            // Blame the first hole: a block inside the rectangle that belongs to something else.
            (int hr, int hc) = (first[id].Row, first[id].Col);
            for (int i = b.MinR; i <= b.MaxR && (hr, hc) == first[id]; i++)
            {
                for (int j = b.MinC; j <= b.MaxC; j++)
                {
                    if (codes[i][j] != id)
                    {
                        (hr, hc) = (i, j);
                        break;
                    }
                }
            }
            int line = hr < m.Source.GridRowLines.Length ? m.Source.GridRowLines[hr] : m.Source.GridLine;
            diagnostics.Add(m.DisplayPath, line, m.ColumnOfCell(line, hc),
                $"grid: zone {id} covers blocks ({b.MinR},{b.MinC})..({b.MaxR},{b.MaxC}) but block ({hr},{hc}) inside that rectangle is {codes[hr][hc]}; draw each zone as a full rectangle");
        }
    }
}
