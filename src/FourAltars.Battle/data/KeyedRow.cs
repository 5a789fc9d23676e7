using System.Globalization;

namespace FourAltars.Data;

/// <summary>
/// One authored table row: column name to cell text. The keyed-row constructors read their
/// fields through it, so a missing column or an unparsable value names table, row and column.
/// </summary>
public sealed class KeyedRow
{
    private readonly Dictionary<string, string> cells;

    public string Table { get; }

    /// <summary>Row number as the author sees it (1-based data row, or the line number of the source).</summary>
    public int Row { get; }

    public KeyedRow(string table, int row, Dictionary<string, string> cells)
    {
        Table = table;
        Row = row;
        this.cells = cells;
    }

    public bool Has(string column) => cells.ContainsKey(column);

    public KeyedRowException Error(string column, string problem) => new(Table, Row, column, problem);

    public string GetText(string column)
    {
        if (!cells.TryGetValue(column, out string? value))
        {
            throw Error(column, "missing column");
        }
        return value;
    }

    /// <summary>A text cell; empty text reads as null, as the record string of an absent value.</summary>
    public string? GetString(string column)
    {
        string v = GetText(column);
        return v.Length == 0 ? null : v;
    }

    public int GetInt(string column)
    {
        string v = GetText(column).Trim();
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
        {
            return i;
        }
        // A whole number written as decimal text ("12.0") still converts, as numeric text does.
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            return (int)d;
        }
        throw Error(column, $"\"{v}\" is not an integer");
    }

    public float GetFloat(string column)
    {
        string v = GetText(column).Trim();
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
        {
            return f;
        }
        throw Error(column, $"\"{v}\" is not a number");
    }

    public bool GetBool(string column)
    {
        string v = GetText(column).Trim();
        switch (v.ToLowerInvariant())
        {
            case "1":
            case "true":
                return true;
            case "0":
            case "false":
                return false;
            default:
                throw Error(column, $"\"{v}\" is not a boolean (0/1/true/false)");
        }
    }

    /// <summary>An enumeration cell holds the member name.</summary>
    public TEnum GetEnum<TEnum>(string column) where TEnum : struct, Enum
    {
        string v = GetText(column).Trim();
        // Exact member names only: Enum.TryParse would also take "A, B" and OR the two values.
        if (Array.IndexOf(Enum.GetNames<TEnum>(), v) >= 0)
        {
            return Enum.Parse<TEnum>(v);
        }
        throw Error(column, $"\"{v}\" is not a {typeof(TEnum).Name}");
    }

    /// <summary>A cell holding a list of integers separated by '|' or ';' (empty: no items).</summary>
    public int[] GetIntList(string column)
    {
        string v = GetText(column).Trim();
        if (v.Length == 0)
        {
            return Array.Empty<int>();
        }
        string[] parts = v.Split('|', ';');
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i]))
            {
                throw Error(column, $"item {i + 1} \"{parts[i].Trim()}\" is not an integer");
            }
        }
        return result;
    }
}
