/*
 * Turns cell values into culture-independent CSV text, quoting only where needed, and writes one
 * line per Row call.
 */
using System.Globalization;

namespace FourAltars.DataTool;

/// <summary>Writes keyed rows as CSV the way content/ holds them: a header of column names, one line per record.</summary>
public sealed class CsvOutput
{
    private readonly TextWriter writer;

    public CsvOutput(TextWriter writer)
    {
        this.writer = writer;
    }

    public void Row(params object[] cells) => writer.WriteLine(string.Join(",", cells.Select(Cell)));

    /// <summary>
    /// ToArray selects the params overload; passing the sequence on unchanged would call this
    /// method again without end.
    /// </summary>
    public void Row(IEnumerable<object> cells) => Row(cells.ToArray());

    public static string Cell(object value)
    {
        // The float case must precede IFormattable, which float also implements.
        string text = value switch
        {
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            bool b => b ? "1" : "0",
            IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? string.Empty,
        };
        // Outer spaces force quotes too; a"b becomes "a""b".
        if (text.IndexOfAny(new[] { ',', '"', '\n', '\r' }) >= 0 || text != text.Trim())
        {
            return "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
        }
        return text;
    }
}
