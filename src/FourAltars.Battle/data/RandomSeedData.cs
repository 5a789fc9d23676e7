using FourAltars.Foundation;

namespace FourAltars.Data;

/// <summary>
/// The random seeds asset "DB/RS": an int32 count, then that many int32 values, each a uniform
/// draw on 0..999. Read at boot, written by the data tool from an authored list.
/// </summary>
public static class RandomSeedData
{
    public const string ASSET_PATH = "DB/RS";
    public const int MIN_VALUE = MyRandom.MIN_VALUE;
    public const int MAX_VALUE = MyRandom.MAX_VALUE;

    /// <summary>The values of the data assets' table; a missing or unreadable asset is a <see cref="DataFormatException"/>.</summary>
    public static int[] Load(Platform.IDataAssetSource assets)
    {
        byte[] bytes = assets.Load(ASSET_PATH) ?? throw new DataFormatException(ASSET_PATH, "file", 0, "asset not found");
        return Read(bytes, ASSET_PATH);
    }

    /// <summary>Column of the authored table: one value per row, in table order.</summary>
    public const string VALUE_COLUMN = "value";

    /// <summary>Reads the values in file order. A table without values, a value outside 0..999, a count the file cannot hold or bytes after the last value are data errors.</summary>
    public static int[] Read(byte[] bytes, string asset = ASSET_PATH)
    {
        var reader = new RecordReader(bytes, asset);
        int countAt = reader.Offset;
        int count = reader.ReadCountInt32(4, "random value count");
        if (count == 0)
        {
            throw reader.ErrorAt(countAt, "the table holds no random value (at least one is needed)");
        }
        var values = new int[count];
        for (int k = 0; k < count; k++)
        {
            reader.BeginRecord("random value", k);
            int at = reader.Offset;
            int v = reader.ReadInt32();
            if (v < MIN_VALUE || v > MAX_VALUE)
            {
                throw reader.ErrorAt(at, $"value {v} is outside {MIN_VALUE}..{MAX_VALUE}");
            }
            values[k] = v;
        }
        reader.ExpectEnd();
        return values;
    }

    /// <summary>The asset's bytes for the given values; refuses what <see cref="Read"/> would refuse.</summary>
    public static byte[] Write(IReadOnlyList<int> values)
    {
        Validate(values);
        var writer = new RecordWriter();
        writer.WriteInt32(values.Count);
        for (int k = 0; k < values.Count; k++)
        {
            writer.WriteInt32(values[k]);
        }
        return writer.ToArray();
    }

    /// <summary>One authored row: its "value" cell.</summary>
    public static int FromKeyedRow(KeyedRow row)
    {
        int v = row.GetInt(VALUE_COLUMN);
        if (v < MIN_VALUE || v > MAX_VALUE)
        {
            throw row.Error(VALUE_COLUMN, $"{v} is outside {MIN_VALUE}..{MAX_VALUE}");
        }
        return v;
    }

    /// <summary>The values of an authored table, in row order.</summary>
    public static int[] FromKeyedRows(IReadOnlyList<KeyedRow> rows, string tableName = "random seeds")
    {
        if (rows.Count == 0)
        {
            throw new KeyedRowException(tableName, 0, VALUE_COLUMN, "the table holds no random value (at least one is needed)");
        }
        var values = new int[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            values[i] = FromKeyedRow(rows[i]);
        }
        return values;
    }

    private static void Validate(IReadOnlyList<int> values)
    {
        if (values.Count == 0)
        {
            throw new ArgumentException("the random seeds table needs at least one value", nameof(values));
        }
        for (int k = 0; k < values.Count; k++)
        {
            if (values[k] < MIN_VALUE || values[k] > MAX_VALUE)
            {
                throw new ArgumentOutOfRangeException(nameof(values), values[k], $"random value #{k} is outside {MIN_VALUE}..{MAX_VALUE}");
            }
        }
    }
}
