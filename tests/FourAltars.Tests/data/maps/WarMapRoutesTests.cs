/*
 * Checks the zone routing that WarMapBaker puts on a map: PathDict, which gives the connection to
 * take next toward a target zone, and NearestZoneToCanNotTouchZoneDict, which gives the closest
 * zone to go to when a target has no route. Hand-drawn pictures go through MapPictures.Bake and
 * random code grids go straight to the baker; both end in AssertRoutesAreShortest, which compares
 * the tables with costs from ZoneGraphOracle. The other tests pin ids, rectangles and entry order
 * on tiny maps. In a picture a dot is a walkable zone numbered from 0, equal letters form one
 * zone, and # and ~ are obstacles numbered from 1000.
 */
using CsCheck;
using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.Tests.Data.Maps;

public class WarMapRoutesTests
{
    /// <summary>
    /// Zones connect only along a full shared edge, so in the rooms picture just the door between C
    /// and D joins its neighbours; A and B stay cut off and exercise the nearest-zone table.
    /// </summary>
    public static TheoryData<string, string[]> HandDrawnMaps => new()
    {
        { "corridor", new[] { "......" } },
        { "bent corridor", new[] { "...#", "##.#", "##..", "###." } },
        { "U-shaped wall", new[]
            {
                ".......",
                ".#...#.",
                ".#...#.",
                ".#...#.",
                ".#####.",
                ".......",
            } },
        { "two islands", new[] { "...~~..", "...~~..", "...~~.." } },
        { "rooms and doors", new[]
            {
                "AAA#BBB",
                "AAA.BBB",
                "AAA#BBB",
                "#.###.#",
                "CCC.DDD",
            } },
    };

    [Theory]
    [MemberData(nameof(HandDrawnMaps))]
    public void EveryNextHopLiesOnAShortestPath(string name, string[] picture)
    {
        WarMapBakeResult result = MapPictures.Bake(picture);
        // Without letters each walkable zone is one block of the same size, so a cheapest path
        // also has the fewest hops and the stricter check can run. Letters merge blocks into
        // larger zones, where that need not hold.
        AssertRoutesAreShortest(result, uniformLattice: !string.Concat(picture).Any(char.IsLetter), label: name);
    }

    [Fact]
    public void RandomZoneGridsRouteAlongShortestPaths()
    {
        // Codes 0 to 5 are walkable and 6 becomes 1000, an obstacle. A code may turn up in
        // scattered blocks, so these zones need not be drawn as full rectangles.
        Gen.Int[0, 6].Array2D[Gen.Int[1, 6], Gen.Int[1, 7]]
            .Select(g => Enumerable.Range(0, g.GetLength(0))
                .Select(i => Enumerable.Range(0, g.GetLength(1)).Select(j => g[i, j] == 6 ? 1000 : g[i, j]).ToArray())
                .ToArray())
            .Sample(codes =>
            {
                // The map size is derived from the grid so that blocks divide it evenly: 4 rows of
                // 5 codes give 8 x 15 cells in blocks of 2 x 3.
                WarMap map = WarMapBaker.BakeZones(1, codes.Length * 2, codes[0].Length * 3, 2, 3, codes);
                WarMapBaker.BakePaths(map);
                // This result is built by hand with just the map set, so there is no unreachable
                // report to compare.
                AssertRoutesAreShortest(new WarMapBakeResult { Map = map }, uniformLattice: false, label: "random grid", checkReport: false);
            }, iter: 400);
    }

    [Fact]
    public void IslandsAreReportedNotLoopedOn()
    {
        WarMapBakeResult result = MapPictures.Bake(new[] { "..~..", "..~.." });
        // Island one holds zones 0, 1, 4, 5; island two 2, 3, 6, 7 (ids in reading order).
        Assert.Equal(8, result.Unreachable.Count);
        // Single also proves that zone 0 has one record, not one per target. The water blocks are
        // not listed, though no route leads to them.
        Assert.Equal(new[] { 2, 3, 6, 7 }, result.Unreachable.Single(u => u.FromZoneId == 0).TargetZoneIds);
        Assert.Equal(new[] { 0, 1, 4, 5 }, result.Unreachable.Single(u => u.FromZoneId == 7).TargetZoneIds);
        // Nothing stands on the second island: only flyers go there, and that is allowed.
        Assert.Empty(result.Issues);
    }

    [Fact]
    public void TwoZonesSideBySideGetOneConnectionEachWay()
    {
        WarMap map = MapPictures.Bake(new[] { ".." }).Map;
        Assert.Equal(2, map.connList.Count);
        // PathDict maps a target zone id to a connection index, so finding the next zone takes two
        // lookups.
        WarMap.PFConn ab = map.GetPFConnByIndex(map.GetPFZoneById(0).PathDict[1]);
        WarMap.PFConn ba = map.GetPFConnByIndex(map.GetPFZoneById(1).PathDict[0]);
        // Blocks are 4 cells wide, so zone 0 covers columns 0 to 3 and zone 1 columns 4 to 7. A
        // connection joins the last strip of the zone it leaves (column 3) to the first strip of
        // the zone it enters (column 4), over rows 0 to 3.
        Assert.Equal((new WarRect(0, 3, 3, 3), new WarRect(0, 4, 3, 4), 1), (ab.StartRect, ab.EndRect, ab.EndPFZoneId));
        Assert.Equal((new WarRect(0, 4, 3, 4), new WarRect(0, 3, 3, 3), 0), (ba.StartRect, ba.EndRect, ba.EndPFZoneId));
    }

    [Fact]
    public void ThreeInARowRouteThroughTheMiddle()
    {
        WarMap map = MapPictures.Bake(new[] { "...", }).Map;
        WarMap.PFZone a = map.GetPFZoneById(0), b = map.GetPFZoneById(1);
        Assert.Equal(1, map.GetPFConnByIndex(a.PathDict[2]).EndPFZoneId);
        // The table stores just the next hop: going from 0 to 2 starts with the same connection as
        // going to 1, and zone 1's own table supplies the rest.
        Assert.Equal(a.PathDict[1], a.PathDict[2]);
        Assert.Equal(2, map.GetPFConnByIndex(b.PathDict[2]).EndPFZoneId);
        // Direct neighbour first, then what the search added: this is the order written to the asset.
        Assert.Equal(new[] { 1, 2 }, new[] { a.PathDict.KeyAt(0), a.PathDict.KeyAt(1) });
    }

    [Fact]
    public void ZoneTouchingAlongPartOfAnEdgeIsNotConnected()
    {
        // Zone A spans two block rows, zone 1 only the first: they touch along half of A's edge.
        WarMapBakeResult result = MapPictures.Bake(new[] { "A.", "A#" });
        WarMap map = result.Map;
        // The letter A gets id 500, the dot id 0 and the obstacle id 1000.
        WarMap.PFZone a = map.GetPFZoneById(500);
        Assert.Equal(0, a.PathDict.Count);
        Assert.Empty(map.connList.ToArray());
        Assert.Equal(new[] { 0, 1000 }, Enumerable.Range(0, a.NearestZoneToCanNotTouchZoneDict.Count).Select(a.NearestZoneToCanNotTouchZoneDict.KeyAt));
        // A has no routes, so the only candidate is A itself.
        Assert.Equal(500, a.NearestZoneToCanNotTouchZoneDict[0]);
        // The report names 0 but not 1000: obstacles are left out of it, while the nearest-zone
        // table has an entry for both.
        Assert.Contains(result.Unreachable, u => u.FromZoneId == 500 && u.TargetZoneIds.SequenceEqual(new[] { 0 }));
    }

    [Fact]
    public void ObstacleBlocksAreIsolatedZonesInReadingOrder()
    {
        WarMap map = MapPictures.Bake(new[] { ".#.", "~.#" }).Map;
        // Walkable zones and obstacles are counted separately but share one list. Water and walls
        // use the same series, so the ~ that follows the first # is 1001.
        Assert.Equal(new[] { 0, 1000, 1, 1001, 2, 1002 }, map.PFZoneList.ToArray().Select(z => z.Id));
        for (int i = 0; i < map.PFZoneList.Count; i++)
        {
            WarMap.PFZone z = map.PFZoneList[i];
            if (z.IsIsolated)
            {
                // Counts cannot be negative, so a zero sum means both tables are empty.
                Assert.Equal(0, z.PathDict.Count + z.NearestZoneToCanNotTouchZoneDict.Count);
                continue;
            }
            foreach (int isolated in new[] { 1000, 1001, 1002 })
            {
                Assert.False(z.PathDict.ContainsKey(isolated));
                Assert.True(z.NearestZoneToCanNotTouchZoneDict.ContainsKey(isolated));
            }
        }
    }

    [Fact]
    public void RemainderRowsAndColumnsBelongToNoZone()
    {
        // 9 rows and 10 columns hold 2 x 2 whole blocks of 4 x 4, which leaves row 8 and columns 8
        // and 9 over. Each code fills one column of blocks, so both zones end at row 7.
        WarMap map = WarMapBaker.BakeZones(1, 9, 10, 4, 4, new[] { new[] { 0, 1 }, new[] { 0, 1 } });
        Assert.Equal(new WarRect(0, 0, 7, 3), map.GetPFZoneById(0).ZoneRect);
        Assert.Equal(new WarRect(0, 4, 7, 7), map.GetPFZoneById(1).ZoneRect);
    }

    /// <summary>
    /// Checks every baked table against the oracle: routes exist exactly to the reachable zones,
    /// each next hop is a connection into a neighbour on a cheapest path (in hops too, on a lattice
    /// of equal blocks), following hops ends at the target, and the nearest-zone table picks a zone
    /// at the least rectangle distance from the unreachable zone's centre.
    /// </summary>
    private static void AssertRoutesAreShortest(WarMapBakeResult result, bool uniformLattice, string label, bool checkReport = true)
    {
        WarMap map = result.Map;
        var oracle = new ZoneGraphOracle(map);
        int[] ids = oracle.ZoneIds.ToArray();
        var expectedUnreachable = new List<(int, int[])>();
        foreach (int from in ids)
        {
            WarMap.PFZone z = map.GetPFZoneById(from);
            // CostsTo(t) has a key for each zone that can reach t, so an absent key means no
            // route.
            var missing = ids.Where(t => t != from && !oracle.CostsTo(t).ContainsKey(from)).ToArray();
            if (missing.Length > 0)
            {
                expectedUnreachable.Add((from, missing));
            }
            for (int k = 0; k < z.PathDict.Count; k++)
            {
                // The target loop below visits only the oracle's zone ids, so a route to an
                // obstacle has to be caught here.
                Assert.True(z.PathDict.KeyAt(k) < 1000, $"{label}: zone {from} routes to isolated zone {z.PathDict.KeyAt(k)}");
            }
        }
        if (checkReport)
        {
            Assert.Equal(expectedUnreachable, result.Unreachable.Select(u => (u.FromZoneId, u.TargetZoneIds)).ToList(), new UnreachableComparer());
        }

        foreach (int target in ids)
        {
            Dictionary<int, long> cost = oracle.CostsTo(target);
            Dictionary<int, int> hops = oracle.HopsTo(target);
            foreach (int from in ids.Where(i => i != target))
            {
                WarMap.PFZone z = map.GetPFZoneById(from);
                Assert.True(cost.ContainsKey(from) == z.PathDict.ContainsKey(target), $"{label}: zone {from} route to {target} present {z.PathDict.ContainsKey(target)}");
                if (!cost.ContainsKey(from))
                {
                    continue;
                }
                WarMap.PFConn conn = map.GetPFConnByIndex(z.PathDict[target]);
                WarMap.PFZone next = map.GetPFZoneById(conn.EndPFZoneId);
                Assert.True(oracle.AreAdjacent(from, next.Id), $"{label}: zone {from} hops to {next.Id}, not a neighbour");
                // A rectangle equal to its own intersection with a zone lies wholly inside that
                // zone.
                Assert.True(WarRect.IntersectTwoRect(conn.StartRect, z.ZoneRect, out _) == conn.StartRect);
                Assert.True(WarRect.IntersectTwoRect(conn.EndRect, next.ZoneRect, out _) == conn.EndRect);
                // A hop lies on a cheapest path exactly when its own cost plus the cost still to
                // go equals the total. Any of several equally cheap paths passes, so the choice
                // among ties is not pinned.
                Assert.True(cost[from] == ZoneGraphOracle.Cost(z, next) + cost[next.Id], $"{label}: zone {from} toward {target} hops to {next.Id}, off every cheapest path");
                if (uniformLattice)
                {
                    Assert.True(hops[from] - 1 == hops[next.Id], $"{label}: zone {from} toward {target} hops to {next.Id}, off every fewest-hop path");
                }
                int steps = 0;
                for (int at = from; at != target; at = map.GetPFConnByIndex(map.GetPFZoneById(at).PathDict[target]).EndPFZoneId)
                {
                    // A route without repeats takes at most ids.Length - 1 hops, so going past
                    // this bound proves a loop. It also ends the walk, which would otherwise run
                    // forever.
                    Assert.True(++steps <= ids.Length, $"{label}: route from {from} to {target} loops");
                }
            }
        }

        foreach (int from in ids)
        {
            WarMap.PFZone z = map.GetPFZoneById(from);
            // The zone itself is a candidate beside all it has routes to, so Min below has a value
            // even for a zone that is cut off.
            var candidates = new[] { z }.Concat(Enumerable.Range(0, z.PathDict.Count).Select(k => map.GetPFZoneById(z.PathDict.KeyAt(k)))).ToArray();
            // Walks the map's whole list and not ids, because obstacles need a nearest-zone entry
            // too.
            for (int i = 0; i < map.PFZoneList.Count; i++)
            {
                WarMap.PFZone t = map.PFZoneList[i];
                bool unreachable = t != z && !z.PathDict.ContainsKey(t.Id);
                Assert.Equal(unreachable, z.NearestZoneToCanNotTouchZoneDict.ContainsKey(t.Id));
                if (!unreachable)
                {
                    continue;
                }
                WarPos tc = t.ZoneRect.GetCenter();
                int best = candidates.Min(c => WarRect.CalDistBetweenRectAndPos(c.ZoneRect, tc));
                WarMap.PFZone chosen = map.GetPFZoneById(z.NearestZoneToCanNotTouchZoneDict[t.Id]);
                Assert.Contains(chosen, candidates);
                Assert.Equal(best, WarRect.CalDistBetweenRectAndPos(chosen.ZoneRect, tc));
                // On a tie the zone itself must win, so a unit is not sent elsewhere for no gain;
                // ties between other candidates are left open.
                if (WarRect.CalDistBetweenRectAndPos(z.ZoneRect, tc) == best)
                {
                    Assert.Same(z, chosen);
                }
            }
        }
    }

    /// <summary>
    /// Default tuple equality compares the arrays by reference, so equal target lists would count
    /// as different. This compares their contents, in order.
    /// </summary>
    private sealed class UnreachableComparer : IEqualityComparer<(int, int[])>
    {
        public bool Equals((int, int[]) x, (int, int[]) y) => x.Item1 == y.Item1 && x.Item2.SequenceEqual(y.Item2);

        /// <summary>
        /// Equal pairs share Item1, so hashing it alone agrees with Equals.
        /// </summary>
        public int GetHashCode((int, int[]) obj) => obj.Item1;
    }
}
