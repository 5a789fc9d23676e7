using System.Buffers.Binary;
using FourAltars.Foundation;

namespace FourAltars.Data;

/// <summary>Little-endian writer, the exact inverse of <see cref="RecordReader"/>.</summary>
public sealed class RecordWriter
{
    private byte[] buffer = new byte[256];
    private int size;

    public int Length => size;

    private Span<byte> Reserve(int bytes)
    {
        if (size + bytes > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, size + bytes));
        }
        var span = buffer.AsSpan(size, bytes);
        size += bytes;
        return span;
    }

    public void WriteByte(byte v) => Reserve(1)[0] = v;

    /// <summary>Writes a count or small id that must fit one byte.</summary>
    public void WriteByte(int v)
    {
        if (v < 0 || v > 255)
        {
            throw new ArgumentOutOfRangeException(nameof(v), v, "value does not fit one byte");
        }
        WriteByte((byte)v);
    }

    public void WriteBool(bool v) => WriteByte((byte)(v ? 1 : 0));

    public void WriteInt16(short v) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), v);

    public void WriteInt16(int v)
    {
        if (v < short.MinValue || v > short.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(v), v, "value does not fit int16");
        }
        WriteInt16((short)v);
    }

    public void WriteInt32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), v);

    /// <summary>A 64-bit value as two int32s, low half first.</summary>
    public void WriteUInt64(ulong v)
    {
        WriteInt32(unchecked((int)(uint)v));
        WriteInt32(unchecked((int)(uint)(v >> 32)));
    }

    public void WriteFloat(float v) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), v);

    /// <summary>-1 for an empty string (never 0), else the byte length and UTF-16LE code units.</summary>
    public void WriteString(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            WriteInt32(-1);
            return;
        }
        WriteInt32(s.Length * 2);
        WarUtils.GetBytesFromString(s, Reserve(s.Length * 2));
    }

    public void WriteWarPos32(WarPos p)
    {
        WriteInt32(p.Row);
        WriteInt32(p.Col);
    }

    public void WriteWarPos16(WarPos p)
    {
        WriteInt16(p.Row);
        WriteInt16(p.Col);
    }

    public void WriteWarRect32(WarRect r)
    {
        WriteInt32(r.MinRow);
        WriteInt32(r.MinCol);
        WriteInt32(r.MaxRow);
        WriteInt32(r.MaxCol);
    }

    public void WriteWarRect16(WarRect r)
    {
        WriteInt16(r.MinRow);
        WriteInt16(r.MinCol);
        WriteInt16(r.MaxRow);
        WriteInt16(r.MaxCol);
    }

    public byte[] ToArray() => buffer.AsSpan(0, size).ToArray();

    /// <summary>What has been written so far; valid until the next write or <see cref="Clear"/>.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, size);

    /// <summary>Starts again at the beginning, keeping the buffer (a writer used over and over allocates nothing once grown).</summary>
    public void Clear() => size = 0;

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>Room for up to <paramref name="max"/> bytes written in place; <see cref="Commit"/> then keeps the ones used.</summary>
    public Span<byte> Open(int max)
    {
        if (size + max > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, size + max));
        }
        return buffer.AsSpan(size, max);
    }

    public void Commit(int used) => size += used;
}
