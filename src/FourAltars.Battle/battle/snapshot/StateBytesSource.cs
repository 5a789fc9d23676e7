using System.Buffers.Binary;
using FourAltars.Foundation;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// Reads the state walk's bytes back into the battle: the walk run over this sink sets every field
/// it visits to the value the bytes hold, in the order <see cref="StateBytesSink"/> wrote them.
/// Bytes that run out, or are left over at the end, are refused.
/// </summary>
public sealed class StateBytesSource : IStateSink
{
    private readonly byte[] bytes;
    private int at;

    public StateBytesSource(byte[] bytes, StateReadContext context)
    {
        this.bytes = bytes;
        Reading = context;
    }

    public StateReadContext? Reading { get; }

    public int Offset => at;

    public bool AtEnd => at == bytes.Length;

    public void BeginPart(string part)
    {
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

    private int Take(string name)
    {
        if (at + 4 > bytes.Length)
        {
            throw new InvalidDataException($"the state ends at byte {at}, in the middle of {name}");
        }
        int v = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at, 4));
        at += 4;
        return v;
    }

    public void Int(string name, ref int v) => v = Take(name);

    public void Float(string name, ref float v) => v = BitConverter.Int32BitsToSingle(Take(name));

    public void Bool(string name, ref bool v)
    {
        if (at >= bytes.Length)
        {
            throw new InvalidDataException($"the state ends at byte {at}, in the middle of {name}");
        }
        byte b = bytes[at];
        if (b > 1)
        {
            throw new InvalidDataException($"the state has {b} at byte {at} for {name}, which is not a truth value");
        }
        v = b == 1;
        at++;
    }

    public void Pos(string name, ref WarPos v) => v = new WarPos(Take(name), Take(name));

    public void Rect(string name, ref WarRect v)
    {
        int minRow = Take(name);
        int minCol = Take(name);
        int maxRow = Take(name);
        int maxCol = Take(name);
        v = new WarRect(minRow, minCol, maxRow, maxCol);
    }

    public void Vec(string name, ref WarVector3 v)
    {
        float x = BitConverter.Int32BitsToSingle(Take(name));
        float y = BitConverter.Int32BitsToSingle(Take(name));
        float z = BitConverter.Int32BitsToSingle(Take(name));
        v = new WarVector3(x, y, z);
    }
}
