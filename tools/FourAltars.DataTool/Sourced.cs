using FourAltars.Data;

namespace FourAltars.DataTool;

/// <summary>A record built from an authored row, with the row it came from.</summary>
public sealed record Sourced<T>(T Value, SourceTable Table, KeyedRow Row)
{
    public Diagnostic At(string column, string message) => Table.At(Row, column, message);
}
