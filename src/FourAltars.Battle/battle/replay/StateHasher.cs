using FourAltars.Foundation;

namespace FourAltars.Battle.Replay;

/// <summary>
/// 64-bit FNV-1a over explicitly listed fields, byte by byte in little-endian order, so the same
/// battle state gives the same value in every process and on every machine. Each battle system
/// feeds its own fields; nothing is hashed by reflection or by GetHashCode.
/// </summary>
public struct StateHasher
{
    public const ulong OFFSET_BASIS = 14695981039346656037UL;
    public const ulong PRIME = 1099511628211UL;

    private ulong hash;

    public static StateHasher Create() => new() { hash = OFFSET_BASIS };

    public readonly ulong Value => hash;

    public void Add(byte v)
    {
        hash = (hash ^ v) * PRIME;
    }

    public void Add(int v)
    {
        uint u = unchecked((uint)v);
        hash = (hash ^ (u & 0xFF)) * PRIME;
        hash = (hash ^ ((u >> 8) & 0xFF)) * PRIME;
        hash = (hash ^ ((u >> 16) & 0xFF)) * PRIME;
        hash = (hash ^ (u >> 24)) * PRIME;
    }

    public void Add(ulong v)
    {
        Add(unchecked((int)(uint)v));
        Add(unchecked((int)(uint)(v >> 32)));
    }

    public void Add(bool v) => Add((byte)(v ? 1 : 0));

    /// <summary>Floats by their bit pattern: any difference in the last bit shows.</summary>
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(WarPos p)
    {
        Add(p.Row);
        Add(p.Col);
    }

    public void Add(WarRect r)
    {
        Add(r.MinRow);
        Add(r.MinCol);
        Add(r.MaxRow);
        Add(r.MaxCol);
    }

    /// <summary>FNV-1a of a byte range, the checksum of replay files.</summary>
    public static ulong OfBytes(ReadOnlySpan<byte> bytes)
    {
        // The same value as Add per byte, in a loop the JIT keeps in registers (the state hash runs it over the whole walk).
        ulong h = OFFSET_BASIS;
        for (int i = 0; i < bytes.Length; i++)
        {
            h = (h ^ bytes[i]) * PRIME;
        }
        return h;
    }

    public static string ToHex(ulong v) => v.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
