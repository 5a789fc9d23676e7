/*
 * Converts between a list of strings and the bytes of an asset; Read and Write share one layout,
 * so each accepts the other's result.
 */
namespace FourAltars.Data;

/// <summary>The layout of "DB/N" and "DB/mgc": an int32 count, then that many record strings.</summary>
public static class StringListAsset
{
    public static List<string> Read(byte[] bytes, string asset, string recordKind)
    {
        var reader = new RecordReader(bytes, asset);
        // A string takes 4 bytes even when empty, so that is the item size the count is read with
        // before it sizes the list.
        int count = reader.ReadCountInt32(4, "record count");
        var list = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            reader.BeginRecord(recordKind, i);
            list.Add(reader.ReadString());
        }
        reader.ExpectEnd();
        return list;
    }

    public static byte[] Write(IReadOnlyList<string> items)
    {
        var writer = new RecordWriter();
        writer.WriteInt32(items.Count);
        foreach (string s in items)
        {
            writer.WriteString(s);
        }
        return writer.ToArray();
    }
}
