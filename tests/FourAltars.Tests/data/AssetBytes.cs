using System.Buffers.Binary;
using System.Text;

namespace FourAltars.Tests.Data;

/// <summary>Builds asset fixtures byte by byte, independently of the game's writer.</summary>
internal sealed class AssetBytes
{
    private readonly List<byte> bytes = new();

    public int Length => bytes.Count;

    public AssetBytes I32(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        bytes.AddRange(b);
        return this;
    }

    public AssetBytes U8(params int[] vs)
    {
        foreach (int v in vs)
        {
            bytes.Add(checked((byte)v));
        }
        return this;
    }

    /// <summary>A record string: -1 for empty, else byte length then UTF-16LE.</summary>
    public AssetBytes Str(string s)
    {
        if (s.Length == 0)
        {
            return I32(-1);
        }
        byte[] text = Encoding.Unicode.GetBytes(s);
        I32(text.Length);
        bytes.AddRange(text);
        return this;
    }

    /// <summary>A one-byte count followed by int32 ids.</summary>
    public AssetBytes Ids(params int[] ids)
    {
        U8(ids.Length);
        foreach (int id in ids)
        {
            I32(id);
        }
        return this;
    }

    public byte[] ToArray() => bytes.ToArray();

    /// <summary>A copy of <paramref name="src"/> with an int32 written at <paramref name="at"/>.</summary>
    public static byte[] PatchI32(byte[] src, int at, int v)
    {
        byte[] copy = (byte[])src.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), v);
        return copy;
    }

    public static byte[] PatchU8(byte[] src, int at, byte v)
    {
        byte[] copy = (byte[])src.Clone();
        copy[at] = v;
        return copy;
    }

    public static byte[] Cut(byte[] src, int length) => src.AsSpan(0, length).ToArray();

    public static byte[] Append(byte[] src, params byte[] extra) => src.Concat(extra).ToArray();
}
