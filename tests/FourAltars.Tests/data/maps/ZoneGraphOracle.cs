using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.Tests.Data.Maps;

/// <summary>
/// Shortest paths over the connected zones worked out without the baker: adjacency straight from
/// the zone rectangles (a whole shared edge), costs the grid distance between zone centres,
/// Dijkstra from every target. On a lattice of equal square blocks every cost is the block side,
/// so this is a breadth-first search in hops.
/// </summary>
internal sealed class ZoneGraphOracle
{
    private readonly List<WarMap.PFZone> zones = new();
    private readonly Dictionary<int, int> indexOf = new();
    private readonly List<int>[] adjacent;

    public ZoneGraphOracle(WarMap map)
    {
        for (int i = 0; i < map.PFZoneList.Count; i++)
        {
            if (map.PFZoneList[i].Id < 1000)
            {
                indexOf[map.PFZoneList[i].Id] = zones.Count;
                zones.Add(map.PFZoneList[i]);
            }
        }
        adjacent = zones.Select(_ => new List<int>()).ToArray();
        for (int a = 0; a < zones.Count; a++)
        {
            for (int b = 0; b < zones.Count; b++)
            {
                WarRect ra = zones[a].ZoneRect, rb = zones[b].ZoneRect;
                bool sameCols = ra.MinCol == rb.MinCol && ra.MaxCol == rb.MaxCol;
                bool sameRows = ra.MinRow == rb.MinRow && ra.MaxRow == rb.MaxRow;
                bool stacked = rb.MaxRow + 1 == ra.MinRow || ra.MaxRow + 1 == rb.MinRow;
                bool sideBySide = rb.MaxCol + 1 == ra.MinCol || ra.MaxCol + 1 == rb.MinCol;
                if (a != b && ((sameCols && stacked) || (!sameCols && sameRows && sideBySide)))
                {
                    adjacent[a].Add(b);
                }
            }
        }
    }

    public static int Cost(WarMap.PFZone a, WarMap.PFZone b)
    {
        WarPos ca = a.ZoneRect.GetCenter(), cb = b.ZoneRect.GetCenter();
        return Math.Max(Math.Abs(ca.Row - cb.Row), Math.Abs(ca.Col - cb.Col));
    }

    public bool AreAdjacent(int fromId, int toId) => adjacent[indexOf[fromId]].Contains(indexOf[toId]);

    /// <summary>Cost of the cheapest way from every connected zone to the target; absent when unreachable.</summary>
    public Dictionary<int, long> CostsTo(int targetId)
    {
        var dist = new long[zones.Count];
        Array.Fill(dist, long.MaxValue);
        var done = new bool[zones.Count];
        dist[indexOf[targetId]] = 0;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < zones.Count; i++)
            {
                if (!done[i] && dist[i] != long.MaxValue && (u < 0 || dist[i] < dist[u]))
                {
                    u = i;
                }
            }
            if (u < 0)
            {
                break;
            }
            done[u] = true;
            foreach (int v in adjacent[u])
            {
                dist[v] = Math.Min(dist[v], dist[u] + Cost(zones[u], zones[v]));
            }
        }
        var result = new Dictionary<int, long>();
        for (int i = 0; i < zones.Count; i++)
        {
            if (dist[i] != long.MaxValue)
            {
                result[zones[i].Id] = dist[i];
            }
        }
        return result;
    }

    /// <summary>Hop counts to the target by breadth-first search.</summary>
    public Dictionary<int, int> HopsTo(int targetId)
    {
        var hops = new Dictionary<int, int> { [targetId] = 0 };
        var queue = new Queue<int>();
        queue.Enqueue(indexOf[targetId]);
        while (queue.Count > 0)
        {
            int u = queue.Dequeue();
            foreach (int v in adjacent[u])
            {
                if (hops.TryAdd(zones[v].Id, hops[zones[u].Id] + 1))
                {
                    queue.Enqueue(v);
                }
            }
        }
        return hops;
    }

    public IEnumerable<int> ZoneIds => zones.Select(z => z.Id);
}
