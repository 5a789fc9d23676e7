/*
 * Turns a valid input into a damaged one by applying one to four random edits to a copy. Mutate
 * picks the number of edits, MutateOnce picks the kind of each, and WriteHugeCount handles the
 * overwriting of count-like fields. All draws come from one seeded generator, so a mutant also
 * depends on how many draws came before it.
 */
using System.Buffers.Binary;

namespace FourAltars.Fuzz;

/// <summary>
/// Seeded byte mutations: bit flips, byte sets to edge values, truncations, insertions, deletions,
/// repeated chunks and huge counts (int32, int16 and byte maxima written over the input). The same
/// seed and input always give the same mutant.
/// </summary>
public sealed class Mutator
{
    private static readonly byte[] EdgeBytes = { 0x00, 0x01, 0x02, 0x03, 0x04, 0x7F, 0x80, 0xFE, 0xFF };
    private static readonly int[] HugeCounts = { int.MaxValue, int.MinValue, -1, 0x10000000, 0x00FFFFFF, 65535, 32767, 2000, 256, 255 };

    private readonly Random random;

    public Mutator(int seed)
    {
        random = new Random(seed);
    }

    /// <summary>One to four mutations of a copy of <paramref name="input"/>.</summary>
    public byte[] Mutate(byte[] input)
    {
        var bytes = new List<byte>(input);
        int n = 1 + random.Next(4);
        for (int i = 0; i < n; i++)
        {
            MutateOnce(bytes);
        }
        return bytes.ToArray();
    }

    private void MutateOnce(List<byte> b)
    {
        // An earlier truncation or removal can leave nothing, and the cases below need at least
        // one byte to pick a position.
        if (b.Count == 0)
        {
            b.Add(EdgeBytes[random.Next(EdgeBytes.Length)]);
            return;
        }
        switch (random.Next(8))
        {
            case 0:
                int at = random.Next(b.Count);
                b[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                b[random.Next(b.Count)] = EdgeBytes[random.Next(EdgeBytes.Length)];
                break;
            case 2:
                // A cut at 0 empties the list; a cut at Count - 1 drops only the last byte.
                int cut = random.Next(b.Count);
                b.RemoveRange(cut, b.Count - cut);
                break;
            case 3:
                // Count + 1 lets the insertion point fall after the last byte.
                int insertAt = random.Next(b.Count + 1);
                var extra = new byte[1 + random.Next(16)];
                random.NextBytes(extra);
                b.InsertRange(insertAt, extra);
                break;
            case 4:
                int from = random.Next(b.Count);
                b.RemoveRange(from, Math.Min(b.Count - from, 1 + random.Next(16)));
                break;
            case 5:
                int start = random.Next(b.Count);
                int len = Math.Min(b.Count - start, 1 + random.Next(64));
                // GetRange copies the chunk first, so inserting into the same list cannot disturb
                // it.
                b.InsertRange(random.Next(b.Count + 1), b.GetRange(start, len));
                break;
            // Draws 6 and 7 both land here, giving huge counts two chances in eight.
            default:
                WriteHugeCount(b);
                break;
        }
    }

    private void WriteHugeCount(List<byte> b)
    {
        int value = HugeCounts[random.Next(HugeCounts.Length)];
        int width = random.Next(3) switch { 0 => 4, 1 => 2, _ => 1 };
        // Too short for the chosen width: this edit changes nothing, so a mutant can equal its
        // input.
        if (b.Count < width)
        {
            return;
        }
        int at = random.Next(b.Count - width + 1);
        Span<byte> v = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(v, value);
        for (int k = 0; k < width; k++)
        {
            // Two-byte writes keep the low half, so 2000 becomes D0 07; single bytes are clamped
            // instead, so 2000 gives 255 and -1 gives 0.
            b[at + k] = width == 1 ? (byte)Math.Clamp(value, 0, 255) : v[k];
        }
    }

    /// <summary>
    /// Draws from the same generator as Mutate, so adding or removing a call changes every later
    /// mutant.
    /// </summary>
    public int Next(int max) => random.Next(max);
}
