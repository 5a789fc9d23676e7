using FourAltars.Data;

namespace FourAltars.DataTool;

/// <summary>
/// One authored CSV table of content/: its rows, read with <see cref="CsvTable"/>, and where each
/// column sits so that a problem can be reported at file, line and column.
/// </summary>
public sealed class SourceTable
{
    private readonly Dictionary<string, int> columnNumbers;

    /// <summary>The file as shown in messages; also the table name the rows carry.</summary>
    public string DisplayPath { get; }

    public List<KeyedRow> Rows { get; }

    private SourceTable(string displayPath, List<KeyedRow> rows, Dictionary<string, int> columnNumbers)
    {
        DisplayPath = displayPath;
        Rows = rows;
        this.columnNumbers = columnNumbers;
    }

    /// <summary>1-based position of the column in the header, 1 when the table has no such column.</summary>
    public int ColumnOf(string column) => columnNumbers.TryGetValue(column, out int n) ? n : 1;

    public Diagnostic At(KeyedRow row, string column, string message) =>
        new(DisplayPath, row.Row, ColumnOf(column), $"field \"{column}\": {message}");

    /// <summary>A diagnostic for a conversion error of one of this table's rows.</summary>
    public Diagnostic At(KeyedRowException e) =>
        new(DisplayPath, e.Row, ColumnOf(e.Column), $"field \"{e.Column}\": {ProblemOf(e)}");

    /// <summary>The problem text of a row error, without the table, row and column it already names.</summary>
    public static string ProblemOf(KeyedRowException e)
    {
        string prefix = $"{e.Table}: row {e.Row}, column \"{e.Column}\": ";
        return e.Message.StartsWith(prefix, StringComparison.Ordinal) ? e.Message[prefix.Length..] : e.Message;
    }

    /// <summary>Reads a table; a missing or unreadable file is reported and gives null.</summary>
    public static SourceTable? Load(string path, string displayPath, DiagnosticList diagnostics)
    {
        if (!File.Exists(path))
        {
            diagnostics.Add(displayPath, 0, 0, "file not found");
            return null;
        }
        string text = File.ReadAllText(path);
        try
        {
            List<KeyedRow> rows = CsvTable.Parse(displayPath, text);
            return new SourceTable(displayPath, rows, HeaderColumns(text));
        }
        catch (KeyedRowException e)
        {
            diagnostics.Add(displayPath, e.Row, 1, $"field \"{e.Column}\": {ProblemOf(e)}");
            return null;
        }
    }

    private static Dictionary<string, int> HeaderColumns(string text)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            string[] names = line.Split(',');
            for (int i = 0; i < names.Length; i++)
            {
                result.TryAdd(names[i].Trim(), i + 1);
            }
            break;
        }
        return result;
    }
}
