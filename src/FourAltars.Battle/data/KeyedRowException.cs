namespace FourAltars.Data;

/// <summary>An authored table row that cannot be converted: names the table, the row and the column.</summary>
public sealed class KeyedRowException : Exception
{
    public string Table { get; }
    public int Row { get; }
    public string Column { get; }

    public KeyedRowException(string table, int row, string column, string problem)
        : base($"{table}: row {row}, column \"{column}\": {problem}")
    {
        Table = table;
        Row = row;
        Column = column;
    }
}
