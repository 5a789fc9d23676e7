using System.Buffers.Binary;
using FourAltars.Foundation;

namespace FourAltars.Data;

/// <summary>
/// Little-endian reader over one data asset. Every read is bounds-checked and every failure is a
/// <see cref="DataFormatException"/> naming the asset, the record being read and the byte offset.
/// </summary>
public sealed class RecordReader
{
    private readonly byte[] data;
    private int pos;

    public string Asset { get; }

    /// <summary>What is being read, for error messages ("troop data #3").</summary>
    public string Record { get; set; } = "header";

    public int Offset => pos;

    public int Remaining => data.Length - pos;

    public RecordReader(byte[] data, string asset)
    {
        this.data = data;
        Asset = asset;
    }

    public void Skip(int bytes)
    {
        Need(bytes, "skip");
        pos += bytes;
    }

    public void BeginRecord(string kind, int index) => Record = $"{kind} #{index}";

    public DataFormatException Error(string problem) => new(Asset, Record, pos, problem);

    public DataFormatException ErrorAt(int offset, string problem) => new(Asset, Record, offset, problem);

    private void Need(int bytes, string what)
    {
        if (bytes > data.Length - pos)
        {
            throw Error($"file ends early: {what} needs {bytes} bytes, {data.Length - pos} left");
        }
    }

    public byte ReadByte()
    {
        Need(1, "byte");
        return data[pos++];
    }

    public bool ReadBool() => ReadByte() != 0;

    public short ReadInt16()
    {
        Need(2, "int16");
        short v = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(pos));
        pos += 2;
        return v;
    }

    public int ReadInt32()
    {
        Need(4, "int32");
        int v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos));
        pos += 4;
        return v;
    }

    /// <summary>A 64-bit value written as two int32s, low half first.</summary>
    public ulong ReadUInt64()
    {
        uint lo = unchecked((uint)ReadInt32());
        uint hi = unchecked((uint)ReadInt32());
        return lo | ((ulong)hi << 32);
    }

    /// <summary>An int32 that may not be negative; a negative one is refused naming <paramref name="what"/>.</summary>
    public int ReadNonNegativeInt32(string what)
    {
        int at = pos;
        int v = ReadInt32();
        if (v < 0)
        {
            throw ErrorAt(at, $"{what} {v} is negative");
        }
        return v;
    }

    public float ReadFloat()
    {
        Need(4, "float");
        float v = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(pos));
        pos += 4;
        return v;
    }

    /// <summary>int32 byte length (-1 or 0: empty) then UTF-16LE code units.</summary>
    public string ReadString()
    {
        int at = pos;
        int len = ReadInt32();
        if (len == -1 || len == 0)
        {
            return string.Empty;
        }
        if (len < -1 || (len & 1) != 0)
        {
            throw ErrorAt(at, $"string length {len} is invalid");
        }
        if (len > data.Length - pos)
        {
            throw ErrorAt(at, $"string length {len} runs past the end ({data.Length - pos} bytes left)");
        }
        string s = WarUtils.GetStringFromBytes(data, pos, len);
        pos += len;
        return s;
    }

    /// <summary>
    /// A record or element count, checked against the bytes left so a bogus count never allocates:
    /// each element needs at least <paramref name="minBytesEach"/> bytes.
    /// </summary>
    public int CheckCount(long count, int minBytesEach, int at, string what)
    {
        if (count < 0)
        {
            throw ErrorAt(at, $"{what} {count} is negative");
        }
        if (count * Math.Max(1, minBytesEach) > data.Length - pos)
        {
            throw ErrorAt(at, $"{what} {count} needs at least {count * Math.Max(1, minBytesEach)} bytes, {data.Length - pos} left");
        }
        return (int)count;
    }

    public int ReadCountByte(int minBytesEach, string what = "count")
    {
        int at = pos;
        return CheckCount(ReadByte(), minBytesEach, at, what);
    }

    public int ReadCountInt16(int minBytesEach, string what = "count")
    {
        int at = pos;
        return CheckCount(ReadInt16(), minBytesEach, at, what);
    }

    public int ReadCountInt32(int minBytesEach, string what = "count")
    {
        int at = pos;
        return CheckCount(ReadInt32(), minBytesEach, at, what);
    }

    /// <summary>An enumeration byte that must be one of the defined values.</summary>
    public TEnum ReadEnumByte<TEnum>(string what) where TEnum : struct, Enum
    {
        int at = pos;
        byte b = ReadByte();
        var value = (TEnum)Enum.ToObject(typeof(TEnum), b);
        if (!Enum.IsDefined(value))
        {
            throw ErrorAt(at, $"unknown {what} {b}");
        }
        return value;
    }

    public WarPos ReadWarPos32() => new(ReadInt32(), ReadInt32());

    public WarPos ReadWarPos16() => new(ReadInt16(), ReadInt16());

    public WarRect ReadWarRect32() => new(ReadInt32(), ReadInt32(), ReadInt32(), ReadInt32());

    public WarRect ReadWarRect16() => new(ReadInt16(), ReadInt16(), ReadInt16(), ReadInt16());

    /// <summary>Fails when bytes remain after the last record.</summary>
    public void ExpectEnd()
    {
        if (pos != data.Length)
        {
            Record = "end of file";
            throw Error($"{data.Length - pos} bytes of trailing garbage");
        }
    }
}
