/*
 * Builds expected asset bytes for tests: chained calls append little-endian values to one growing
 * list. ToArray hands back a copy of that list, and Patch derives an altered array from a finished
 * one.
 */
using System.Buffers.Binary;

namespace FourAltars.Tests.Data;

/// <summary>Lays out fixture bytes by hand, independently of the record writer under test.</summary>
internal sealed class LittleEndianBytes
{
    private readonly List<byte> bytes = new();

    public int Length => bytes.Count;

    public LittleEndianBytes U8(int v)
    {
        // The checked cast throws OverflowException outside 0..255, so a wrong fixture value
        // cannot wrap into a plausible byte.
        bytes.Add(checked((byte)v));
        return this;
    }

    public LittleEndianBytes I16(int v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, checked((short)v));
        bytes.AddRange(b.ToArray());
        return this;
    }

    public LittleEndianBytes I32(int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        bytes.AddRange(b.ToArray());
        return this;
    }

    public LittleEndianBytes F32(float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        bytes.AddRange(b.ToArray());
        return this;
    }

    /// <summary>
    /// The length counts bytes, not characters: "AB" gives 4, 0, 0, 0, 0x41, 0, 0x42, 0. An empty
    /// string is the length -1 with no text after it.
    /// </summary>
    public LittleEndianBytes Str(string s)
    {
        if (s.Length == 0)
        {
            return I32(-1);
        }
        I32(s.Length * 2);
        foreach (char c in s)
        {
            bytes.Add((byte)(c & 0xFF));
            bytes.Add((byte)(c >> 8));
        }
        return this;
    }

    public byte[] ToArray() => bytes.ToArray();

    /// <summary>Copy of <paramref name="source"/> with the byte at <paramref name="offset"/> replaced.</summary>
    public static byte[] Patch(byte[] source, int offset, params byte[] with)
    {
        // Cloning leaves the source intact for other cases. The copy keeps its length, so a patch
        // running past the end throws.
        byte[] copy = (byte[])source.Clone();
        Array.Copy(with, 0, copy, offset, with.Length);
        return copy;
    }
}
