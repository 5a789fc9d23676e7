using System.Globalization;
using FourAltars.Foundation;

namespace FourAltars.Data;

/// <summary>
/// The id lists shared by role, story and campaign records: one unsigned count byte then int32
/// ids in the asset, a "-" or ';'-separated cell in the source tables.
/// </summary>
public static class StoryRecordLists
{
    public const int MAX_LIST_COUNT = 255;

    public static MFList<int> ReadIdList(RecordReader reader, string what)
    {
        int count = reader.ReadCountByte(4, what + " count");
        var list = new MFList<int>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(reader.ReadInt32());
        }
        return list;
    }

    public static int[] ReadIdArray(RecordReader reader, string what)
    {
        int count = reader.ReadCountByte(4, what + " count");
        var array = new int[count];
        for (int i = 0; i < count; i++)
        {
            array[i] = reader.ReadInt32();
        }
        return array;
    }

    /// <summary>List counts are one byte in the assets; a longer list is refused, never truncated.</summary>
    public static void WriteCount(RecordWriter writer, int count, string owner, string what)
    {
        if (count < 0 || count > MAX_LIST_COUNT)
        {
            throw new InvalidOperationException($"{owner}: {what} has {count} entries, at most {MAX_LIST_COUNT} fit the asset");
        }
        writer.WriteByte((byte)count);
    }

    public static void WriteIdList(RecordWriter writer, MFList<int> list, string owner, string what)
    {
        WriteCount(writer, list.Count, owner, what);
        for (int i = 0; i < list.Count; i++)
        {
            writer.WriteInt32(list[i]);
        }
    }

    public static void WriteIdArray(RecordWriter writer, int[] array, string owner, string what)
    {
        WriteCount(writer, array.Length, owner, what);
        foreach (int id in array)
        {
            writer.WriteInt32(id);
        }
    }

    /// <summary>A role-id cell: "-" is the empty list, else decimal ids separated by ';', one entry per piece.</summary>
    public static MFList<int> ParseRoleIdList(KeyedRow row, string column)
    {
        string text = row.GetText(column).Trim();
        if (text == "-")
        {
            return new MFList<int>(0);
        }
        return ParseIdPieces(row, column, text);
    }

    /// <summary>Decimal ids separated by ';'; every piece must be a number.</summary>
    public static MFList<int> ParseIdPieces(KeyedRow row, string column, string text)
    {
        string[] pieces = text.Split(';');
        if (pieces.Length > MAX_LIST_COUNT)
        {
            throw row.Error(column, $"{pieces.Length} entries, at most {MAX_LIST_COUNT}");
        }
        var list = new MFList<int>(pieces.Length);
        for (int i = 0; i < pieces.Length; i++)
        {
            list.Add(ParseInt(row, column, pieces[i], i));
        }
        return list;
    }

    public static int ParseInt(KeyedRow row, string column, string piece, int index)
    {
        string p = piece.Trim();
        if (!int.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
        {
            throw row.Error(column, $"piece {index + 1} \"{p}\" is not a decimal integer");
        }
        return v;
    }

    /// <summary>An enumerator name inside a multi-piece cell; numbers are not accepted as names.</summary>
    public static TEnum ParseEnumName<TEnum>(KeyedRow row, string column, string piece, int index) where TEnum : struct, Enum
    {
        string p = piece.Trim();
        // Exact member names only: Enum.TryParse would also take numbers and "A, B" combinations.
        if (Array.IndexOf(Enum.GetNames<TEnum>(), p) >= 0)
        {
            return Enum.Parse<TEnum>(p);
        }
        throw row.Error(column, $"piece {index + 1} \"{p}\" is not a {typeof(TEnum).Name}");
    }
}
