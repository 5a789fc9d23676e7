using FourAltars.Foundation;

namespace FourAltars.Data.Maps;

/// <summary>
/// Bakes the path knowledge of a map from its zone grid: zones, the connections between zones
/// that share a whole edge, next-hop routes from every zone to every zone it can reach, and for
/// every zone it cannot reach the nearest zone it can. The list orders used here are part of
/// the asset format: earlier routes are kept and later searches skip known pairs.
/// </summary>
public static class WarMapBaker
{
    /// <summary>Route-search node; lives only while baking.</summary>
    private sealed class PFNode
    {
        public WarMap.PFZone Zone;
        public WarPos Center;
        public MFList<int> Neighbors;
        public PFNode? ParentNode;
        public int G;
        public int H;

        public PFNode(WarMap.PFZone zone)
        {
            Zone = zone;
            Center = zone.ZoneRect.GetCenter();
            Neighbors = new MFList<int>(Math.Max(1, zone.PathDict.Count));
            for (int i = 0; i < zone.PathDict.Count; i++)
            {
                Neighbors.Add(zone.PathDict.KeyAt(i));
            }
        }

        public int F => G + H;
    }

    private static int Dist(WarPos a, WarPos b) => Math.Max(Math.Abs(a.Row - b.Row), Math.Abs(a.Col - b.Col));

    /// <summary>
    /// Zones from a grid of block codes: codes[i][j] stands for rows i*a..i*a+a-1 and columns
    /// j*b..j*b+b-1. A code below 1000 is a connected zone's id, its rectangle the bounding box of
    /// its blocks; each block of code 1000 or more is an isolated zone of its own, numbered 1000,
    /// 1001, ... in reading order. Rows and columns past the last whole block belong to no zone.
    /// </summary>
    public static WarMap BakeZones(int id, int rows, int cols, int blockRows, int blockCols, int[][] codes)
    {
        if (rows <= 0 || cols <= 0 || blockRows <= 0 || blockCols <= 0)
        {
            throw new ArgumentException($"grid {rows} x {cols} with blocks {blockRows} x {blockCols} is not positive");
        }
        int gridRows = rows / blockRows;
        int gridCols = cols / blockCols;
        if (codes.Length != gridRows)
        {
            throw new ArgumentException($"{codes.Length} rows of block codes, the grid needs {gridRows}", nameof(codes));
        }
        var map = new WarMap { Id = id, Rows = rows, Cols = cols };
        int nextIsolatedId = WarMap.NO_CONN_ZONE_ID_FACTOR;
        for (int i = 0; i < gridRows; i++)
        {
            if (codes[i].Length != gridCols)
            {
                throw new ArgumentException($"row {i} holds {codes[i].Length} block codes, the grid needs {gridCols}", nameof(codes));
            }
            for (int j = 0; j < gridCols; j++)
            {
                int code = codes[i][j];
                var block = new WarRect(i * blockRows, j * blockCols, i * blockRows + blockRows - 1, j * blockCols + blockCols - 1);
                if (code < 0)
                {
                    throw new ArgumentException($"block ({i},{j}) has the negative code {code}", nameof(codes));
                }
                if (code >= WarMap.NO_CONN_ZONE_ID_FACTOR)
                {
                    map.AddPFZone(new WarMap.PFZone(nextIsolatedId++, block));
                }
                else if (map.pfZoneDict.TryGetValue(code, out WarMap.PFZone? zone))
                {
                    zone.ZoneRect.Expand(block);
                }
                else
                {
                    map.AddPFZone(new WarMap.PFZone(code, block));
                }
            }
        }
        return map;
    }

    /// <summary>Edge strip k of a zone: 0 left column, 1 right column, 2 top row, 3 bottom row.</summary>
    private static WarRect EdgeStrip(WarRect r, int k) => k switch
    {
        0 => new WarRect(r.MinRow, r.MinCol, r.MaxRow, r.MinCol),
        1 => new WarRect(r.MinRow, r.MaxCol, r.MaxRow, r.MaxCol),
        2 => new WarRect(r.MinRow, r.MinCol, r.MinRow, r.MaxCol),
        _ => new WarRect(r.MaxRow, r.MinCol, r.MaxRow, r.MaxCol),
    };

    /// <summary>Connects every pair of connected zones that share a whole edge, one connection per direction.</summary>
    public static void BakeConnections(WarMap map)
    {
        var keyRects = new Dictionary<int, WarRect>();
        MFList<WarMap.PFZone> zones = map.PFZoneList;
        for (int i = 0; i < zones.Count; i++)
        {
            if (!zones[i].IsIsolated)
            {
                for (int k = 0; k < 4; k++)
                {
                    keyRects[zones[i].Id * WarMap.KEY_RECT_GROUP_ID_FACTOR + k] = EdgeStrip(zones[i].ZoneRect, k);
                }
            }
        }
        for (int i = 0; i < zones.Count; i++)
        {
            WarMap.PFZone a = zones[i];
            if (a.IsIsolated)
            {
                continue;
            }
            WarRect ra = a.ZoneRect;
            int aKey = a.Id * WarMap.KEY_RECT_GROUP_ID_FACTOR;
            for (int j = 0; j < zones.Count; j++)
            {
                WarMap.PFZone b = zones[j];
                if (j == i || b.IsIsolated)
                {
                    continue;
                }
                WarRect rb = b.ZoneRect;
                int bKey = b.Id * WarMap.KEY_RECT_GROUP_ID_FACTOR;
                int startK = -1;
                int endK = -1;
                if (ra.MinCol == rb.MinCol && ra.MaxCol == rb.MaxCol)
                {
                    if (rb.MaxRow == ra.MinRow - 1)
                    {
                        (startK, endK) = (2, 3);
                    }
                    else if (rb.MinRow == ra.MaxRow + 1)
                    {
                        (startK, endK) = (3, 2);
                    }
                }
                else if (ra.MinRow == rb.MinRow && ra.MaxRow == rb.MaxRow)
                {
                    if (rb.MaxCol == ra.MinCol - 1)
                    {
                        (startK, endK) = (0, 1);
                    }
                    else if (rb.MinCol == ra.MaxCol + 1)
                    {
                        (startK, endK) = (1, 0);
                    }
                }
                if (startK < 0)
                {
                    continue;
                }
                map.connList.Add(new WarMap.PFConn(keyRects[aKey + startK], keyRects[bKey + endK], b.Id));
                a.PathDict[b.Id] = map.connList.Count - 1;
            }
        }
    }

    /// <summary>
    /// Best-first searches from every connected zone to every connected zone it has no route to
    /// yet; each found route teaches every zone on it its next hop. A search that runs out of
    /// open nodes leaves the pair unrouted: the target is unreachable.
    /// </summary>
    public static void BakeRoutes(WarMap map)
    {
        MFList<WarMap.PFZone> zones = map.PFZoneList;
        var nodes = new Dictionary<int, PFNode>();
        for (int i = 0; i < zones.Count; i++)
        {
            nodes.Add(zones[i].Id, new PFNode(zones[i]));
        }
        var open = new MSmallHeap<PFNode>();
        var closed = new MFList<PFNode>(zones.Count + 1);
        for (int i = 0; i < zones.Count; i++)
        {
            WarMap.PFZone a = zones[i];
            if (a.IsIsolated)
            {
                continue;
            }
            for (int j = 0; j < zones.Count; j++)
            {
                WarMap.PFZone b = zones[j];
                if (j == i || b.Id >= WarMap.NO_CONN_ZONE_ID_FACTOR || a.PathDict.ContainsKey(b.Id))
                {
                    continue;
                }
                open.Init((x, y) => x.F <= y.F, (x, y) => x.F < y.F);
                open.Allocate(zones.Count + 1);
                closed.Clear();
                Search(nodes, open, closed, nodes[a.Id], nodes[b.Id]);
            }
        }
    }

    private static void Search(Dictionary<int, PFNode> nodes, MSmallHeap<PFNode> open, MFList<PFNode> closed, PFNode start, PFNode target)
    {
        start.G = 0;
        start.H = Dist(start.Center, target.Center);
        start.ParentNode = null;
        open.Add(start);
        while (open.Count > 0)
        {
            PFNode node = open.PopRoot()!;
            closed.Add(node);
            for (int n = 0; n < node.Neighbors.Count; n++)
            {
                int neighborId = node.Neighbors[n];
                if (neighborId == target.Zone.Id)
                {
                    RecordRoute(node, target.Zone);
                    return;
                }
                PFNode neighbor = nodes[neighborId];
                if (closed.Contains(neighbor))
                {
                    continue;
                }
                int g = node.G + Dist(node.Center, neighbor.Center);
                int h = Dist(neighbor.Center, target.Center);
                if (!open.Contains(neighbor))
                {
                    neighbor.G = g;
                    neighbor.H = h;
                    neighbor.ParentNode = node;
                    open.Add(neighbor);
                }
                else if (g + h < neighbor.F)
                {
                    neighbor.G = g;
                    neighbor.H = h;
                    neighbor.ParentNode = node;
                    open.UpdateItem(neighbor);
                }
            }
        }
    }

    /// <summary>Walks back from the last zone before the target; entries that already exist stay.</summary>
    private static void RecordRoute(PFNode last, WarMap.PFZone target)
    {
        WarMap.PFZone next = target;
        for (PFNode? z = last; z != null; z = z.ParentNode)
        {
            OrderedIntDict path = z.Zone.PathDict;
            if (!path.ContainsKey(target.Id))
            {
                path[target.Id] = path[next.Id];
            }
            next = z.Zone;
        }
    }

    /// <summary>For every connected zone and every zone it cannot reach: the nearest of itself and the zones it reaches.</summary>
    public static void BakeNearestZones(WarMap map)
    {
        MFList<WarMap.PFZone> zones = map.PFZoneList;
        for (int i = 0; i < zones.Count; i++)
        {
            WarMap.PFZone z = zones[i];
            if (z.IsIsolated)
            {
                continue;
            }
            WarPos c = z.ZoneRect.GetCenter();
            for (int j = 0; j < zones.Count; j++)
            {
                WarMap.PFZone t = zones[j];
                if (j == i || z.PathDict.ContainsKey(t.Id))
                {
                    continue;
                }
                WarPos tc = t.ZoneRect.GetCenter();
                WarMap.PFZone best = z;
                int bestDist = WarRect.CalDistBetweenRectAndPos(z.ZoneRect, tc);
                int bestCenterDist = 0;
                for (int k = 0; k < z.PathDict.Count; k++)
                {
                    WarMap.PFZone cand = map.pfZoneDict[z.PathDict.KeyAt(k)];
                    int d = WarRect.CalDistBetweenRectAndPos(cand.ZoneRect, tc);
                    if (d < bestDist)
                    {
                        best = cand;
                        bestDist = d;
                        bestCenterDist = Dist(c, cand.ZoneRect.GetCenter());
                    }
                    else if (d == bestDist)
                    {
                        int cd = Dist(c, cand.ZoneRect.GetCenter());
                        if (cd < bestCenterDist)
                        {
                            best = cand;
                            bestCenterDist = cd;
                        }
                    }
                }
                z.NearestZoneToCanNotTouchZoneDict[t.Id] = best.Id;
            }
        }
    }

    /// <summary>Connections, routes and nearest zones, in that order, on a map whose zones are made.</summary>
    public static void BakePaths(WarMap map)
    {
        BakeConnections(map);
        BakeRoutes(map);
        BakeNearestZones(map);
    }
}
