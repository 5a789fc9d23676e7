using FourAltars.Foundation;

namespace FourAltars.Data.Maps;

/// <summary>
/// What a map must hold to be played, checked alike by the data tool on the content and by the game
/// when it loads a map: every spawn and every altar lies on a walkable zone that ground troops reach
/// from the spawns, and the ground a camp's formations deploy on around each spawn is walkable too.
/// Zones that only flyers reach (islands) are allowed, as long as no altar or spawn is on one.
/// </summary>
public static class WarMapRules
{
    /// <param name="deploymentRadius">How far from its spawn a deployed troop can stand (see <see cref="DeploymentRadius"/>); 0 checks the spawn cell alone.</param>
    public static List<WarMapProblem> Check(WarMap map, int deploymentRadius)
    {
        var problems = new List<WarMapProblem>();
        var grid = new ZoneGrid(map);
        WarMap.BornInfos[] camps = map.BornInfosRefsCamps;
        for (int c = 0; c < camps.Length; c++)
        {
            WarPos[] positions = camps[c].BornPosArray;
            for (int k = 0; k < positions.Length; k++)
            {
                WarPos p = positions[k];
                string? problem = grid.Problem(p);
                if (problem != null)
                {
                    problems.Add(new WarMapProblem(WarMapProblem.Site.Spawn, c, k, $"camp {c} spawn {k} at ({p.Row},{p.Col}) {problem}"));
                    continue;
                }
                string? area = FootprintProblem(grid, p, deploymentRadius);
                if (area != null)
                {
                    problems.Add(new WarMapProblem(WarMapProblem.Site.Spawn, c, k,
                        $"camp {c} spawn {k} at ({p.Row},{p.Col}): its formations deploy up to {deploymentRadius} cells around it, but {area}"));
                }
            }
        }
        for (int i = 0; i < map.AltarsPosInfosList.Count; i++)
        {
            WarPos p = map.AltarsPosInfosList[i].CenterPos;
            string? problem = grid.Problem(p);
            if (problem != null)
            {
                problems.Add(new WarMapProblem(WarMapProblem.Site.Altar, i, 0, $"altar {i} at ({p.Row},{p.Col}) {problem}"));
            }
        }
        return problems;
    }

    /// <summary>How far from its spawn any troop of a deployed role can stand: the widest slot of every layout.</summary>
    public static int DeploymentRadius(IEnumerable<FormationData> layouts)
    {
        int radius = 0;
        foreach (FormationData f in layouts)
        {
            foreach (Dictionary<int, FormationData.SubFormationData[]> byHedge in f.HedgedSubDataRefsUnitTypeIndexDict.Values)
            {
                foreach (FormationData.SubFormationData[] subs in byHedge.Values)
                {
                    foreach (FormationData.SubFormationData sub in subs)
                    {
                        foreach (MFList<WarPos> slots in sub.FPosInfos.Values)
                        {
                            for (int i = 0; i < slots.Count; i++)
                            {
                                radius = Math.Max(radius, Math.Max(Math.Abs(slots[i].Row), Math.Abs(slots[i].Col)));
                            }
                        }
                    }
                }
            }
        }
        return radius;
    }

    private static string? FootprintProblem(ZoneGrid grid, WarPos spawn, int radius)
    {
        for (int r = spawn.Row - radius; r <= spawn.Row + radius; r++)
        {
            for (int c = spawn.Col - radius; c <= spawn.Col + radius; c++)
            {
                string? problem = grid.Problem(new WarPos(r, c));
                if (problem != null)
                {
                    return $"({r},{c}) {problem}";
                }
            }
        }
        return null;
    }

    /// <summary>The zone of every cell, and the ground every spawn and altar must be reachable from.</summary>
    private sealed class ZoneGrid
    {
        private readonly WarMap.PFZone?[] cells;
        private readonly WarMap map;
        private readonly WarMap.PFZone? origin;

        public ZoneGrid(WarMap map)
        {
            this.map = map;
            cells = new WarMap.PFZone?[map.Rows * map.Cols];
            // Where zone rectangles overlap, the later zone owns the cell, as on the battle grid.
            for (int i = 0; i < map.PFZoneList.Count; i++)
            {
                WarMap.PFZone z = map.PFZoneList[i];
                for (int r = Math.Max(0, z.ZoneRect.MinRow); r <= Math.Min(map.Rows - 1, z.ZoneRect.MaxRow); r++)
                {
                    for (int c = Math.Max(0, z.ZoneRect.MinCol); c <= Math.Min(map.Cols - 1, z.ZoneRect.MaxCol); c++)
                    {
                        cells[r * map.Cols + c] = z;
                    }
                }
            }
            // Routes start at the first spawn that stands on walkable ground (the player's, on a sound map).
            foreach (WarMap.BornInfos camp in map.BornInfosRefsCamps)
            {
                foreach (WarPos p in camp.BornPosArray)
                {
                    if (origin == null && ZoneAt(p) is WarMap.PFZone z && !z.IsIsolated)
                    {
                        origin = z;
                    }
                }
            }
        }

        private bool Inside(WarPos p) => p.Row >= 0 && p.Row < map.Rows && p.Col >= 0 && p.Col < map.Cols;

        private WarMap.PFZone? ZoneAt(WarPos p) => Inside(p) ? cells[p.Row * map.Cols + p.Col] : null;

        /// <summary>Why ground troops cannot stand at <paramref name="p"/> coming from the spawns; null when they can.</summary>
        public string? Problem(WarPos p)
        {
            if (!Inside(p))
            {
                return "lies outside the map";
            }
            WarMap.PFZone? z = ZoneAt(p);
            if (z == null)
            {
                return "lies in no zone";
            }
            if (z.IsIsolated)
            {
                return "lies on an obstacle block";
            }
            if (origin != null && z != origin && !origin.PathDict.ContainsKey(z.Id))
            {
                return $"lies in zone {z.Id}, which no ground route from the spawns reaches";
            }
            return null;
        }
    }
}
