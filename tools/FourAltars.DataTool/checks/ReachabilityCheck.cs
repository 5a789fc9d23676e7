using FourAltars.Data.Maps;

namespace FourAltars.DataTool.Checks;

/// <summary>
/// The game's own map rules (<see cref="WarMapRules"/>) on every map source, with the deployment
/// footprint of the content's layouts, each problem placed on the altar or camp line it concerns.
/// </summary>
public sealed class ReachabilityCheck : IContentCheck
{
    public string Name => "reachability";

    public void Run(ContentSet content, DiagnosticList diagnostics)
    {
        int footprint = WarMapRules.DeploymentRadius(content.Formations.Select(f => f.Data));
        foreach (MapContent m in content.Maps)
        {
            foreach (WarMapProblem p in WarMapRules.Check(m.Map, footprint))
            {
                (int line, int value) = p.At == WarMapProblem.Site.Altar
                    ? (m.Source.Altars[p.Index].Line, 1)
                    : (m.Source.Camps[p.Index].Line, 2 * p.Spawn);
                diagnostics.Add(m.DisplayPath, line, m.ColumnOfValue(line, value), p.Message);
            }
        }
    }
}
