using FourAltars.Data;

namespace FourAltars.DataTool;

/// <summary>A layout converted from its grid table, with the file it came from.</summary>
public sealed record FormationSource(FormationType Type, string DisplayPath, FormationData Data);
