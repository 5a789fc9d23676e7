using FourAltars.Platform;

namespace FourAltars.Data;

/// <summary>
/// The tables whose count is one unsigned byte ("DB/TI", "DB/BL", "DB/F"): load, read every record
/// in file order with one key each, write back.
/// </summary>
internal static class ByteCountedTable
{
    public static byte[] LoadBytes(IDataAssetSource source, string path) =>
        source.Load(path) ?? throw new DataFormatException(path, "file", 0, "asset not found");

    /// <param name="minRecordBytes">smallest possible record, so a bogus count is refused before allocating</param>
    public static List<T> Read<T, TKey>(byte[] bytes, string asset, string recordKind, int minRecordBytes,
        Func<RecordReader, T> read, Func<T, TKey> keyOf) where TKey : notnull
    {
        var reader = new RecordReader(bytes, asset);
        int count = reader.ReadCountByte(minRecordBytes, $"{recordKind} count");
        var records = new List<T>(count);
        var firstIndexByKey = new Dictionary<TKey, int>(count);
        for (int i = 0; i < count; i++)
        {
            int start = reader.Offset;
            reader.BeginRecord(recordKind, i);
            T record = read(reader);
            TKey key = keyOf(record);
            if (!firstIndexByKey.TryAdd(key, i))
            {
                throw reader.ErrorAt(start, $"{key} occurs twice (first as {recordKind} #{firstIndexByKey[key]})");
            }
            records.Add(record);
        }
        reader.ExpectEnd();
        return records;
    }

    public static byte[] Write<T>(IReadOnlyList<T> records, Action<T, RecordWriter> write)
    {
        var writer = new RecordWriter();
        writer.WriteByte(records.Count);
        foreach (T record in records)
        {
            write(record, writer);
        }
        return writer.ToArray();
    }
}
