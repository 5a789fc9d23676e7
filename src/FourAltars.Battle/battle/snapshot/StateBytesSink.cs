/*
 * Records a state walk as one run of bytes that can be hashed, compared or saved. The walk calls
 * BeginPart and then the typed methods, which all end in a Put that appends at length and grows
 * the buffer when it is full. Field and object names are dropped, so two recordings compare
 * meaningfully only if both walks visit fields in the same order. Clear has to come before a new
 * recording.
 */
using System.Buffers.Binary;
using FourAltars.Foundation;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// The state walk as little-endian bytes into a buffer kept between uses, with where each part
/// starts, so the same bytes give the whole state's hash and each part's.
/// </summary>
public sealed class StateBytesSink : IStateSink
{
    private byte[] buffer = new byte[1 << 16];
    /// <summary>
    /// Bytes of the buffer in use; what lies beyond may be left from an earlier walk.
    /// </summary>
    private int length;
    private readonly List<string> partNames = new();
    private readonly List<int> partStarts = new();

    public int Length => length;

    /// <summary>
    /// A view into the buffer, not a copy: the next walk overwrites it, and after a growth it still
    /// shows the old array.
    /// </summary>
    public ReadOnlySpan<byte> Bytes => buffer.AsSpan(0, length);

    public int PartCount => partNames.Count;

    public string PartName(int i) => partNames[i];

    /// <summary>
    /// A part ends where the next one starts, the last at length. With starts 0, 12 and 40 and a
    /// length of 100, part 1 has 28 bytes and part 2 has 60.
    /// </summary>
    public ReadOnlySpan<byte> PartBytes(int i)
    {
        int end = i + 1 < partStarts.Count ? partStarts[i + 1] : length;
        return buffer.AsSpan(partStarts[i], end - partStarts[i]);
    }

    public void Clear()
    {
        length = 0;
        partNames.Clear();
        partStarts.Clear();
    }

    public void BeginPart(string part)
    {
        partNames.Add(part);
        partStarts.Add(length);
    }

    public void Begin(string kind)
    {
    }

    public void End()
    {
    }

    public void Nested(string name)
    {
    }

    public StateReadContext? Reading => null;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Put(int v)
    {
        if (length + 4 > buffer.Length)
        {
            Grow(4);
        }
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length, 4), v);
        length += 4;
    }

    public void Put(bool v)
    {
        // A bool takes a single byte, so later values need not start at a multiple of four.
        Room(1)[0] = v ? (byte)1 : (byte)0;
        length++;
    }

    public void Int(string name, ref int v) => Put(v);

    // By value: for the write-only walk earlier replays were hashed with.
    public void Int(string name, int v) => Put(v);

    /// <summary>
    /// Floats are kept by their bits: 0 and -0 count as different, and a NaN equals another with
    /// the same bits.
    /// </summary>
    public void Float(string name, float v) => Put(BitConverter.SingleToInt32Bits(v));

    public void Bool(string name, bool v) => Put(v);

    public void Pos(string name, WarPos v) => Pos(name, ref v);

    public void Rect(string name, WarRect v) => Rect(name, ref v);

    public void Vec(string name, WarVector3 v) => Vec(name, ref v);

    public void Float(string name, ref float v) => Put(BitConverter.SingleToInt32Bits(v));

    public void Bool(string name, ref bool v) => Put(v);

    public void Pos(string name, ref WarPos v)
    {
        Put(v.Row);
        Put(v.Col);
    }

    public void Rect(string name, ref WarRect v)
    {
        Put(v.MinRow);
        Put(v.MinCol);
        Put(v.MaxRow);
        Put(v.MaxCol);
    }

    public void Vec(string name, ref WarVector3 v)
    {
        Put(BitConverter.SingleToInt32Bits(v.x));
        Put(BitConverter.SingleToInt32Bits(v.y));
        Put(BitConverter.SingleToInt32Bits(v.z));
    }

    /// <summary>
    /// This sink as a value the state walk is compiled for on its own, its calls direct instead of
    /// through the interface: the walk feeds the hash after every tick.
    /// </summary>
    public Direct AsDirect() => new(this);

    /// <summary>
    /// Being a struct, it gets its own compiled copy of a generic walk. Copies of it write to the
    /// same sink, and its bytes have to match those of the class methods exactly.
    /// </summary>
    public readonly struct Direct : IStateSink
    {
        private readonly StateBytesSink sink;

        public Direct(StateBytesSink sink) => this.sink = sink;

        public StateReadContext? Reading => null;

        public void BeginPart(string part) => sink.BeginPart(part);

        public void Begin(string kind)
        {
        }

        public void End()
        {
        }

        public void Nested(string name)
        {
        }

        public void Int(string name, ref int v) => sink.Put(v);

        public void Float(string name, ref float v) => sink.Put(BitConverter.SingleToInt32Bits(v));

        public void Bool(string name, ref bool v) => sink.Put(v);

        public void Pos(string name, ref WarPos v)
        {
            sink.Put(v.Row);
            sink.Put(v.Col);
        }

        public void Rect(string name, ref WarRect v) => sink.Rect(name, ref v);

        public void Vec(string name, ref WarVector3 v) => sink.Vec(name, ref v);
    }

    /// <summary>
    /// Gives space for n bytes without moving length; the caller advances it after writing.
    /// </summary>
    private Span<byte> Room(int n)
    {
        if (length + n > buffer.Length)
        {
            Grow(n);
        }
        return buffer.AsSpan(length, n);
    }

    /// <summary>
    /// Doubles the size, or takes the exact need if that is larger: a full 65536-byte buffer
    /// becomes 131072. Resize keeps the bytes already written.
    /// </summary>
    private void Grow(int n) => Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
}
