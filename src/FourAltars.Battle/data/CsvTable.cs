/*
 * Turns CSV text into keyed rows, one physical line at a time. Parse takes the first line that is
 * neither blank nor a comment as the header, then pairs each later line's cells with the header's
 * names by position. SplitLine does the quote handling for header and data lines alike, and both
 * methods report bad input by table and line number.
 */
using System.Text;

namespace FourAltars.Data;

/// <summary>
/// Authored tables as CSV: a header line of column names, then one line per row. Quoted cells
/// may hold commas and doubled quotes. Blank lines and lines starting with '#' are skipped.
/// </summary>
public static class CsvTable
{
    public static List<KeyedRow> Parse(string tableName, string text)
    {
        var rows = new List<KeyedRow>();
        string[]? header = null;
        // Lines are cut before quotes are looked at, so a quoted cell cannot span lines.
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#'))
            {
                continue;
            }
            // n + 1 counts skipped lines too, so errors point at the line an editor shows.
            List<string> cells = SplitLine(line, tableName, n + 1);
            if (header == null)
            {
                // Column names are trimmed, but data cells keep their surrounding spaces.
                header = cells.Select(c => c.Trim()).ToArray();
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (string h in header)
                {
                    if (h.Length == 0 || !seen.Add(h))
                    {
                        throw new KeyedRowException(tableName, n + 1, h, h.Length == 0 ? "empty column name" : "column named twice");
                    }
                }
                continue;
            }
            if (cells.Count != header.Length)
            {
                // A short row blames the first column left without a cell: with header
                // id,name,type and row 7,bow, header[2] gives type.
                throw new KeyedRowException(tableName, n + 1, cells.Count > header.Length ? "(extra cell)" : header[cells.Count],
                    $"row has {cells.Count} cells, the header has {header.Length}");
            }
            var dict = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < header.Length; i++)
            {
                dict[header[i]] = cells[i];
            }
            rows.Add(new KeyedRow(tableName, n + 1, dict));
        }
        return rows;
    }

    private static List<string> SplitLine(string line, string tableName, int lineNo)
    {
        var cells = new List<string>();
        var cur = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '"')
                {
                    // A doubled quote stands for one literal quote, and i++ skips its second half:
                    // "a ""b""" yields a "b".
                    if (i + 1 < line.Length && line[i + 1] == '"')
                    {
                        cur.Append('"');
                        i++;
                    }
                    else
                    {
                        quoted = false;
                    }
                }
                else
                {
                    cur.Append(c);
                }
            }
            else if (c == '"' && cur.Length == 0)
            {
                // A quote opens a quoted cell only while the cell is still empty; in 5"x, or after
                // a leading space, it is kept as text.
                quoted = true;
            }
            else if (c == ',')
            {
                cells.Add(cur.ToString());
                cur.Clear();
            }
            else
            {
                cur.Append(c);
            }
        }
        if (quoted)
        {
            throw new KeyedRowException(tableName, lineNo, "(line)", "unterminated quoted cell");
        }
        // The last cell has no comma after it to close it, so it is added here; a,b, therefore
        // gives three cells, the third empty.
        cells.Add(cur.ToString());
        return cells;
    }
}
