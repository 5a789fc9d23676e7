using FourAltars.Data.Maps;

namespace FourAltars.DataTool.Checks;

/// <summary>The map library's zone-shape rule over every map source, each problem at the hole's cell.</summary>
public sealed class ZonesCheck : IContentCheck
{
    public string Name => "zones";

    public void Run(ContentSet content, DiagnosticList diagnostics)
    {
        foreach (MapContent m in content.Maps)
        {
            foreach (WarMapZoneShape.Problem p in WarMapZoneShape.Check(m.Source.ZoneCodes))
            {
                int line = m.Source.LineOfBlockRow(p.HoleRow);
                diagnostics.Add(m.DisplayPath, line, m.ColumnOfCell(line, p.HoleCol), "grid: " + p.Message);
            }
        }
    }
}
