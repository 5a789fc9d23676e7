using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.DataTool.Checks;

/// <summary>
/// Every spawn and every altar of a map lies on a walkable zone that ground troops can reach
/// from the spawns, and the ground a camp's formations deploy on around each spawn is walkable
/// too. Zones that only flyers reach (islands) are allowed as long as nothing needs them.
/// </summary>
public sealed class ReachabilityCheck : IContentCheck
{
    public string Name => "reachability";

    public void Run(ContentSet content, DiagnosticList diagnostics)
    {
        int footprint = DeploymentRadius(content.Formations);
        foreach (MapContent m in content.Maps)
        {
            CheckMap(m, footprint, diagnostics);
        }
    }

    /// <summary>How far from its spawn any troop of a deployed role can stand: the widest slot of every stored layout.</summary>
    public static int DeploymentRadius(IEnumerable<FormationSource> formations)
    {
        int radius = 0;
        foreach (FormationSource f in formations)
        {
            foreach (Dictionary<int, FormationData.SubFormationData[]> byHedge in f.Data.HedgedSubDataRefsUnitTypeIndexDict.Values)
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

    private sealed class Grid
    {
        private readonly WarMap.PFZone?[] cells;
        private readonly WarMap map;
        public WarMap.PFZone? Origin;

        public Grid(WarMap map)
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
        }

        public bool Inside(WarPos p) => p.Row >= 0 && p.Row < map.Rows && p.Col >= 0 && p.Col < map.Cols;

        public WarMap.PFZone? ZoneAt(WarPos p) => Inside(p) ? cells[p.Row * map.Cols + p.Col] : null;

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
            if (Origin != null && z != Origin && !Origin.PathDict.ContainsKey(z.Id))
            {
                return $"lies in zone {z.Id}, which no ground route from the spawns reaches";
            }
            return null;
        }
    }

    private static void CheckMap(MapContent m, int footprint, DiagnosticList diagnostics)
    {
        var grid = new Grid(m.Map);
        List<WarMapSource.CampLine> camps = m.Source.Camps;
        // Routes start at the player's first spawn, or the first spawn that stands on walkable ground.
        foreach (WarMapSource.CampLine camp in camps)
        {
            foreach (WarPos p in camp.Positions)
            {
                WarMap.PFZone? z = grid.ZoneAt(p);
                if (grid.Origin == null && z != null && !z.IsIsolated)
                {
                    grid.Origin = z;
                }
            }
        }
        for (int c = 0; c < camps.Count; c++)
        {
            for (int k = 0; k < camps[c].Positions.Length; k++)
            {
                WarPos p = camps[c].Positions[k];
                int line = camps[c].Line;
                string? problem = grid.Problem(p);
                if (problem != null)
                {
                    diagnostics.Add(m.DisplayPath, line, m.ColumnOfValue(line, 2 * k), $"camp {c} spawn {k} at ({p.Row},{p.Col}) {problem}");
                    continue;
                }
                string? area = FootprintProblem(grid, p, footprint);
                if (area != null)
                {
                    diagnostics.Add(m.DisplayPath, line, m.ColumnOfValue(line, 2 * k),
                        $"camp {c} spawn {k} at ({p.Row},{p.Col}): its formations deploy up to {footprint} cells around it, but {area}");
                }
            }
        }
        List<WarMapSource.AltarLine> altars = m.Source.Altars;
        for (int i = 0; i < altars.Count; i++)
        {
            string? problem = grid.Problem(altars[i].CenterPos);
            if (problem != null)
            {
                diagnostics.Add(m.DisplayPath, altars[i].Line, m.ColumnOfValue(altars[i].Line, 1),
                    $"altar {i} at ({altars[i].CenterPos.Row},{altars[i].CenterPos.Col}) {problem}");
            }
        }
    }

    private static string? FootprintProblem(Grid grid, WarPos spawn, int radius)
    {
        for (int r = spawn.Row - radius; r <= spawn.Row + radius; r++)
        {
            for (int c = spawn.Col - radius; c <= spawn.Col + radius; c++)
            {
                var p = new WarPos(r, c);
                string? problem = grid.Problem(p);
                if (problem != null)
                {
                    return $"({r},{c}) {problem}";
                }
            }
        }
        return null;
    }
}
