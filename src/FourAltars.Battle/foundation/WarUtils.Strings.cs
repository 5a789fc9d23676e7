using System.Buffers.Binary;

namespace FourAltars.Foundation;

/// <summary>String encoding of binary records: int32 byte length (-1 when empty) then UTF-16LE code units.</summary>
public static partial class WarUtils
{
    public static byte[] GetBytesFromString(string s)
    {
        var bytes = new byte[s.Length * 2];
        GetBytesFromString(s, bytes);
        return bytes;
    }

    public static void GetBytesFromString(string s, Span<byte> into)
    {
        for (int i = 0; i < s.Length; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(into[(2 * i)..], s[i]);
        }
    }

    public static string GetStringFromBytes(byte[] bytes) => GetStringFromBytes(bytes, 0, bytes.Length);

    public static string GetStringFromBytes(byte[] bytes, int offset, int length)
    {
        var chars = new char[length / 2];
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(offset + 2 * i));
        }
        return new string(chars);
    }

    /// <summary>The record form of a string: -1 for empty, else the byte length, then the code units.</summary>
    public static byte[] SerializeString(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return new byte[] { 0xFF, 0xFF, 0xFF, 0xFF };
        }
        var bytes = new byte[4 + s.Length * 2];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, s.Length * 2);
        GetBytesFromString(s, bytes.AsSpan(4));
        return bytes;
    }
}
