namespace FourAltars.Data;

/// <summary>
/// Range checks for keyed-row cells that end up in narrow record fields, so an authored value that
/// cannot be stored is reported against its table, row and column rather than by the writer.
/// </summary>
internal static class KeyedRowRanges
{
    public static int GetIntInRange(this KeyedRow row, string column, int min, int max)
    {
        int v = row.GetInt(column);
        if (v < min || v > max)
        {
            throw row.Error(column, $"{v} is outside {min}..{max}");
        }
        return v;
    }

    public static int GetByte(this KeyedRow row, string column) => row.GetIntInRange(column, 0, byte.MaxValue);

    public static int GetInt16(this KeyedRow row, string column) => row.GetIntInRange(column, short.MinValue, short.MaxValue);
}
